using HordeRunner.Game.Tests.Ads;
using HordeRunner.Game.Tests.Services;

namespace HordeRunner.Game.Tests.Support;

/// <summary>A headless world over the shipped content with scripted input, a fresh data folder and
/// a fixed 60 Hz clock. Tests step it frame by frame as a player would play. Its singletons, services
/// and settings live in the world's own registry, so hosts on other threads never meet it.</summary>
public sealed class GameTestHost : IDisposable
{
    public const float Frame = 1f / 60f;
    public readonly World world;
    public readonly ScriptedInput input = new();
    public readonly string dataDir;
    public readonly Log.Capture log;
    public readonly FakeAnalytics analytics = new();
    public readonly FakeRemoteConfig remote = new();
    public readonly FakeGameServices games = new();
    public readonly FakeAdSdk ads = new();

    public GameTestHost(string contentRoot = null)
    {
        dataDir = Directory.CreateTempSubdirectory("horde-test-").FullName;
        ContentTypes.Register(typeof(GameManager).Assembly);
        log = Log.StartCapture();
        // Made first, so everything set below goes into this world's registry.
        world = new World(new Backends { input = input, audio = new HeadlessAudio() });
        Application.persistentDataPath = dataDir;
        PlatformServices.analytics = analytics;
        PlatformServices.remoteConfig = remote;
        PlatformServices.gameServices = games;
        PlatformServices.ads = ads;
        // As the real host does: the player's settings live in this data folder.
        PlayerSettings.folder = dataDir;
        TimeUtils.SetServer("");
        // The device clock follows the simulated one: read from the wall, a test's outcome would
        // depend on the time of day and on how slowly the machine ran it.
        TimeUtils.localClock = SimulatedNow;
        AdMediationController.clock = SimulatedNow;
        // Outside a run the shared generator follows no seed; a fixed one keeps menu draws repeatable.
        SharedRandom.current.InitState(k_Seed);
        // Content read through a process-wide store, as the real host reads it (the ghost's world shares it).
        world.UseContent(new ContentFolder(new SharedContent(contentRoot ?? Application.contentPath)));
    }

    static readonly DateTime s_ClockStart = new(2026, 3, 2, 10, 0, 0, DateTimeKind.Local);
    DateTime SimulatedNow() => s_ClockStart.AddSeconds(world.time.unscaledTimeAsDouble);

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) world.Step(Frame);
    }

    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / Frame - 1e-4f));

    /// <summary>Steps until <paramref name="condition"/> holds; fails the test after <paramref name="timeoutSeconds"/> of game time.</summary>
    public void StepUntil(Func<bool> condition, float timeoutSeconds = 10f, string what = "the condition")
    {
        int max = (int)(timeoutSeconds / Frame);
        for (int i = 0; i < max; i++)
        {
            if (condition()) return;
            world.Step(Frame);
        }
        if (!condition()) throw new Xunit.Sdk.XunitException($"Timed out after {timeoutSeconds}s waiting for {what}.");
    }

    public void Press(Key key)
    {
        input.Press(key);
        Step();
    }

    /// <summary>A finger drag across the screen over a few frames; direction in screen terms (up = +y on screen).</summary>
    public void Swipe(Vec2 direction, float lengthPixels = 200f, int frames = 4)
    {
        var start = new Vec2(input.screenWidth / 2f, input.screenHeight / 2f);
        // Screen up is toward smaller window y.
        var d = Vec2.Normalize(direction) * lengthPixels;
        var end = start + new Vec2(d.X, -d.Y);
        input.PointerDown(start);
        Step();
        for (int i = 1; i <= frames; i++)
        {
            input.PointerMove(Vec2.Lerp(start, end, i / (float)frames));
            Step();
        }
        input.PointerUp();
        Step();
    }

    /// <summary>Clicks at a point in window pixels (origin top left).</summary>
    public void ClickAt(Vec2 position)
    {
        input.PointerDown(position);
        Step();
        input.PointerUp();
        Step();
    }

    const int k_Seed = 12345;

    /// <summary>The first-frame readiness answer of the analytics SDK, as the device gives it.</summary>
    public void AnalyticsReady() => analytics.AnswerOnWorker(DependencyStatus.Available);

    /// <summary>Center of a UI object in window pixels, found by its path from a root object.</summary>
    public Vec2 ScreenCenter(string path)
    {
        var slash = path.IndexOf('/');
        var root = world.Find(slash < 0 ? path : path[..slash]) ?? throw new Xunit.Sdk.XunitException($"no object {path}");
        var so = slash < 0 ? root : root.Find(path[(slash + 1)..]) ?? throw new Xunit.Sdk.XunitException($"no object {path}");
        return so.GetComponent<UIRect>().screenRect.center;
    }

    public void Click(string path) => ClickAt(ScreenCenter(path));

    /// <summary>Accepts the usage terms the title screen asks for on a fresh profile, as a player would.</summary>
    public void AcceptTermsIfAsked()
    {
        var terms = world.Find("TermsPanel");
        if (terms != null && terms.activeInHierarchy) Click("TermsPanel/Panel/Accept");
    }

    public void Dispose()
    {
        // The world takes its singletons, services and listeners with it.
        world.Close();
        log.Dispose();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }
}
