using System.Collections;
using HordeRunner.Game.Tests.Support;

namespace HordeRunner.Game.Tests.Run;

/// <summary>A track manager that lets tests read and set its private run state.</summary>
public class ProbeTrackManager : TrackManager
{
    public float timeSincePowerup { get => spawner.timeSincePowerup; set => spawner.timeSincePowerup = value; }
    public float timeSinceLastPremium { get => spawner.timeSinceLastPremium; set => spawner.timeSinceLastPremium = value; }
    public int safeSegmentsLeft { get => spawner.safeSegmentsLeft; set => spawner.SetSafeSegments(value); }
    public int segmentInZone => zones.segmentInZone;
    public int previousSegment => layout.previousSegment;
    public float currentZoneDistance { get => zones.zoneDistance; set => zones.SetZoneDistance(value); }
    public float speedValue { get => speed; set => progress.SetSpeed(value); }
    public float totalWorldDistance { set => worldDistance = value; }
    public void SetTheme(ThemeData theme) => zones.SetTheme(theme);
    public void SetTotalSegmentsDistance(float d) => layout.SetTotalSegmentsDistance(d);
    public void SetStarted(bool started) => SetLoadedForTests(initialized, started);
    public void SetBest(int distance) => SetBestForTests(new HighscoreEntry("best", 0, distance));
}

/// <summary>A headless world with a track manager and a character controller over a content folder,
/// and a fresh profile in its own data folder.</summary>
public sealed class RunHarness : IDisposable
{
    public readonly World world;
    public readonly ProbeTrackManager manager;
    public readonly CharacterInputController controller;
    public readonly string dataDir;
    public const float Frame = 0.02f;

    public RunHarness(string contentRoot)
    {
        ContentTypes.Register(typeof(TrackManager).Assembly);
        ContentTypes.Register(typeof(RunHarness).Assembly);
        Log.ConsoleEnabled = false;
        dataDir = Path.Combine(Path.GetTempPath(), "hr-run-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        // Made first: the profile and catalogues below belong to this world.
        world = new World();
        Application.persistentDataPath = dataDir;
        PlayerData.Create();
        world.UseContent(new ContentFolder(contentRoot));
        var character = world.CreateObject("CharacterRoot");
        character.AddComponent<Rigidbody>(); // the controller drives its own body
        controller = character.AddComponent<CharacterInputController>();
        controller.characterCollider = world.CreateObject("CharacterSlot", character.transform).AddComponent<CharacterCollider>().WithKnockOut();
        manager = world.CreateObject("TrackManager").AddComponent<ProbeTrackManager>();
        manager.characterController = controller;
        manager.parallaxRoot = world.CreateObject("Clouds");
        // The follow camera is switched on for the run and off after it, as in the shipped scene.
        var follow = world.CreateObject("FollowCamera");
        manager.fallowCamera = follow.AddComponent<VirtualCamera>();
        follow.SetActive(false);
    }

    public void Step(int frames = 1, float dt = Frame)
    {
        for (int i = 0; i < frames; i++) world.Step(dt);
    }

    /// <summary>Runs a stepped task of the manager to its end, failing after too many frames.</summary>
    public void Complete(IEnumerator task, int maxFrames = 600)
    {
        var h = manager.StartTask(task);
        for (int i = 0; !h.isDone; i++)
        {
            Assert.True(i < maxFrames, "task did not finish");
            Step();
        }
    }

    public void LoadLevel() => Complete(manager.LoadLevel());

    /// <summary>Loads the level, begins a run and steps through the countdown until the character runs.</summary>
    public void StartRun(int seed = 7)
    {
        LoadLevel();
        manager.trackSeed = seed;
        manager.StartTask(manager.Begin());
        for (int i = 0; !manager.isMoving; i++)
        {
            Assert.True(i < 1000, "the run did not start");
            Step();
        }
    }

    public void StepUntil(Func<bool> condition, int maxFrames = 5000)
    {
        for (int i = 0; !condition(); i++)
        {
            Assert.True(i < maxFrames, "condition not reached");
            Step();
        }
    }

    public void Dispose()
    {
        world.Close();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }
}
