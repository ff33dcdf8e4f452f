using HordeRunner.Game.Tests.Zombies;

namespace HordeRunner.Game.Tests.Powerups;

/// <summary>The zombie kit's character and track, a fresh profile, and a track whose frame tick
/// computes the multiplier without laying any segment.</summary>
public sealed class PowerupKit : IDisposable
{
    public readonly ZombieKit kit;
    readonly string m_Data = Directory.CreateTempSubdirectory("hr-powerups-").FullName;
    public readonly ProbeTrack probe;
    public readonly AudioSource source;

    public PowerupKit()
    {
        Application.persistentDataPath = m_Data;
        PlayerData.Create();
        kit = new ZombieKit();
        probe = kit.world.CreateObject("Probe").AddComponent<ProbeTrack>();
        probe.characterController = kit.character;
        kit.character.trackManager = probe;
        source = kit.character.sceneObject.AddComponent<AudioSource>();
        kit.character.powerupSource = source;
    }

    public World world => kit.world;
    public CharacterInputController character => kit.character;

    public T Make<T>(float duration = 10f, string sound = null) where T : Consumable, new()
    {
        var c = world.CreateObject(typeof(T).Name).AddComponent<T>();
        c.duration = duration;
        if (sound != null) c.activatedSound = new AudioClip(sound, new float[64]);
        return c;
    }

    /// <summary>One frame of the in-run upkeep: tick every running power-up, end and drop the expired.</summary>
    public void Frame()
    {
        kit.Step();
        var running = character.consumables;
        for (int i = 0; i < running.Count; i++) running[i].Tick(character);
        for (int i = running.Count - 1; i >= 0; i--)
        {
            var c = running[i];
            if (c.active) continue;
            c.Ended(character);
            running.RemoveAt(i);
            world.Destroy(c.sceneObject);
        }
    }

    public void Seconds(float s)
    {
        for (int i = 0; i < (int)MathF.Round(s / ZombieKit.Frame); i++) Frame();
    }

    public void Dispose()
    {
        kit.Dispose();
        try { Directory.Delete(m_Data, true); } catch (IOException) { }
    }
}

/// <summary>A started run with nothing left to lay: its frame tick only recomputes speed and multiplier.</summary>
public sealed class ProbeTrack : TrackManager
{
    protected override void OnCreate()
    {
        base.OnCreate();
        SetLoadedForTests(initialized: true, started: true);
        isTutorial = true;
        layout.SetSpawnedSegments(100);
        zones.SetTheme(new ThemeData { zones = new[] { new ThemeZone { length = 1000 } } });
    }
}
