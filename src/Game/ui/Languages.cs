
namespace HordeRunner.Game.UI;

/// <summary>Which language the game speaks: the session's (<c>--language</c>), else the one the player
/// saved, else the desktop's (LC_ALL, LC_MESSAGES, LANG), else English.</summary>
public static class Languages
{
    /// <summary>Picks the language at start-up, before the first world shows a text.</summary>
    public static string Start(string session, Func<string, string> environment = null)
    {
        var loc = Localization.current;
        var saved = PlayerSettings.current.language;
        string code = session ?? (saved != null && loc.Table(saved) != null ? saved : null) ?? loc.FromEnvironment(environment);
        if (saved != null && loc.Table(saved) == null) Log.Warning($"Setting language = \"{saved}\" is not a shipped language; using {code}");
        loc.Use(code);
        Log.Info($"Language: {loc.language} ({loc.table.name})");
        return loc.language;
    }

    /// <summary>The player's choice: in effect on the next frame, and kept in settings.json.</summary>
    public static void Choose(string code)
    {
        var loc = Localization.current;
        if (!loc.Use(code)) return;
        PlayerSettings.current.language = loc.language;
        PlayerSettings.current.Save();
    }

    /// <summary>The shipped language after the current one, round again after the last.</summary>
    public static string Next(int step = 1)
    {
        var loc = Localization.current;
        var all = loc.languages;
        if (all.Count == 0) return loc.language;
        int i = 0;
        for (int k = 0; k < all.Count; k++) if (all[k] == loc.language) i = k;
        return all[((i + step) % all.Count + all.Count) % all.Count];
    }
}
