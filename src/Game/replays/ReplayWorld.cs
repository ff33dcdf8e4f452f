
namespace HordeRunner.Game.Replays;

/// <summary>Makes a world ready to play a replay: a profile in memory holding what the run started
/// with, no outside services, the recorded inputs in place of the player's, the main scene loaded
/// and the run started once its level is laid.</summary>
public static class ReplayWorld
{
    const float k_Step = 1f / 60f;
    const int k_SetUpFrames = 60 * 30;

    /// <summary>Null when the run has started; otherwise why it cannot. A replay watched in the game
    /// sounds at the player's volume levels (<paramref name="listener"/>), in the player's language.</summary>
    public static string Prepare(World world, RunReplay replay, ReplayContent content, Listener listener = null)
    {
        world.MakeCurrent();
        if (listener?.language != null) Localization.current.Use(listener.language);
        ContentTypes.Register(typeof(GameManager).Assembly);
        // Nothing of a replay's world reaches a folder: no data folder, no settings file.
        Application.persistentDataPath = Path.Combine(Path.GetTempPath(), "horde-replay-unused");
        PlayerSettings.folder = null;
        TimeUtils.SetServer("");
        PlatformServices.noneOnPurpose = true;
        var start = new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);
        TimeUtils.localClock = () => start.AddSeconds(world.time.unscaledTimeAsDouble);
        AdMediationController.clock = TimeUtils.localClock;
        var profile = ProfileFor(replay.start);
        if (listener != null) (profile.masterVolume, profile.musicVolume, profile.masterSFXVolume) = (listener.master, listener.music, listener.effects);
        PlayerData.UseInMemory(profile);
        if (replay.start.daily) RunRules.UseDaily(world, replay.start.character, replay.start.theme);
        ReplayPlayback.Attach(world, new ReplayPlayback(replay));
        world.UseContent(new ContentFolder(content.shared));
        // A profile read from disk would start these; one made in memory asks for them itself.
        world.tasks.StartUnowned(CharacterDatabase.LoadDatabase());
        world.tasks.StartUnowned(ThemeDatabase.LoadDatabase());
        world.scenes.LoadSceneNow("Main");

        for (int i = 0; i < k_SetUpFrames; i++)
        {
            if (world.fatalError != null) return "the game could not start the run: " + world.fatalError;
            var track = world.services.Get<TrackManager>();
            if (world.services.Get<GameManager>()?.topState is LoadoutState loadout && track != null && track.initialized && CharacterDatabase.loaded && ThemeDatabase.loaded)
                return StartRun(world, replay.start, loadout, track);
            world.Step(k_Step);
        }
        var t = world.services.Get<TrackManager>();
        return $"the run's level was not laid in time (screen {world.services.Get<GameManager>()?.topState?.GetName() ?? "none"}, track {(t == null ? "none" : t.initialized ? "laid" : "not laid")}, catalogues {CharacterDatabase.loaded}/{ThemeDatabase.loaded})";
    }

    static string StartRun(World world, RunStart s, LoadoutState loadout, TrackManager track)
    {
        var c = track.characterController;
        if (c.character == null || c.character.characterName != s.character) return $"the character \"{s.character}\" is not in this game";
        if (track.currentTheme?.themeName != s.theme) return $"the theme \"{s.theme}\" is not in this game";
        if (c.maxLife != s.lives) return $"the run started with {s.lives} lives; this game gives {c.maxLife}";
        WearAccessory(c.character, s.accessory);
        track.minSpeed = s.minSpeed;
        track.maxSpeed = s.maxSpeed;
        track.acceleration = s.acceleration;
        loadout.TakeIntoRun(s.powerupTakenIn);
        loadout.StartGame();
        world.Step(k_Step);
        return world.services.Get<GameManager>()?.topState is GameState ? null : "the run did not start";
    }

    /// <summary>The menu keeps an accessory on only when the profile owns it: the one made in memory
    /// gets the one the run was played in, and the runner puts it on again.</summary>
    static void WearAccessory(Character runner, int accessory)
    {
        if (accessory < 0 || accessory >= runner.accessories.Length || runner.accessories[accessory] == null) return;
        var profile = PlayerData.instance;
        string owned = runner.characterName + ":" + runner.accessories[accessory].accessoryName;
        if (!profile.characterAccessories.Contains(owned)) profile.AddAccessory(owned);
        profile.usedAccessory = accessory;
        runner.SetupAccesory(accessory);
    }

    /// <summary>Who watches: their volume levels (as the profile keeps them) and language.</summary>
    public sealed record Listener(float master, float music, float effects, string language)
    {
        public static Listener Of(PlayerData p, string language) => p == null ? null : new(p.masterVolume, p.musicVolume, p.masterSFXVolume, language);
    }

    static PlayerData ProfileFor(RunStart s)
    {
        var p = new PlayerData { keptInMemory = true, tutorialDone = true, licenceAccepted = true, ftueLevel = 2, rank = s.rank };
        p.characters.Add(s.character);
        p.usedCharacter = 0;
        p.usedAccessory = s.accessory;
        p.themes.Add(s.theme);
        p.usedTheme = 0;
        // Enough for any number of paid revives: what a run paid is checked by whoever holds the wallet.
        p.wallet.Restore(0, 1_000_000);
        if (s.powerupTakenIn != Consumable.ConsumableType.NONE) p.consumables[s.powerupTakenIn] = 1;
        for (int i = 1; i < s.upgradeLevels.Length; i++)
            if (s.upgradeLevels[i] > 0) p.consumableUpgrades[(Consumable.ConsumableType)i] = s.upgradeLevels[i];
        return p;
    }
}
