using System.Collections;

namespace HordeRunner.Game.Screens.Loadout;

/// <summary>The theme selector: the chosen theme's name and picture; choosing one lays the level again
/// behind the menu in that theme.</summary>
public sealed class ThemePanel : LoadoutPart
{
    [Dependency(optional = true)] readonly SceneController m_SceneController;
    [Dependency] readonly PlayerData m_Profile;

    TaskHandle m_ThemeTask;

    /// <summary>Shows the chosen theme and lays the level in it (a second request replaces a waiting one).</summary>
    public void Show() => screen.Restart(ref m_ThemeTask, PopulateTheme());

    public void ChangeTheme(int dir)
    {
        var profile = m_Profile;
        int count = profile.themes.Count;
        if (count == 0) return;
        profile.usedTheme += dir;
        if (profile.usedTheme >= count) profile.usedTheme = 0;
        else if (profile.usedTheme < 0) profile.usedTheme = count - 1;
        Show();
    }

    public IEnumerator PopulateTheme()
    {
        var profile = m_Profile;
        ThemeData t = null;
        while (t == null)
        {
            int used = profile.usedTheme;
            t = used >= 0 && used < profile.themes.Count ? ThemeDatabase.GetThemeData(profile.themes[used]) : null;
            if (t == null && ThemeDatabase.loaded && CharacterDatabase.loaded)
            {
                // The catalogues are in and the profile's choice is not among them: choose one that is.
                ProfileRepair.FixNames(profile, n => CharacterDatabase.GetCharacter(n) != null, n => ThemeDatabase.GetThemeData(n) != null);
                t = ThemeDatabase.GetThemeData(profile.themes[profile.usedTheme]);
                if (t == null)
                {
                    world.Fail($"no track theme can be loaded (not even \"{ProfileRepair.DefaultTheme}\")");
                    yield break;
                }
            }
            yield return null;
        }
        screen.themeNameDisplay?.SetKeyOr(t.nameKey, t.themeName);
        var icon = screen.themeIconDisplay;
        if (icon != null && t.themeIcon != null) icon.sprite = t.themeIcon;
        ThemePicture.Draw(icon, t);

        var tm = track;
        if (tm != null) tm.StartTask(tm.LoadLevel());
        // Without a track there is nothing to build: the menu is ready at once.
        else m_SceneController?.SetSceneInitializeProgress(1);
    }
}
