using System.Collections.Concurrent;

namespace HordeRunner.Game.Tests.Services;

public sealed class FakeAnalytics : IMobileAnalytics
{
    /// <summary>
    /// A concurrent queue, because a callback run by AnswerOnWorker may log from the worker thread
    /// while the test reads from its own.
    /// </summary>
    public readonly ConcurrentQueue<(string name, IReadOnlyList<AnalyticsParam> p)> events = new();
    Action<DependencyStatus> m_Answer;
    public string userId;
    public bool collecting;

    /// <summary>
    /// Only stores the callback: the check stays pending until AnswerOnWorker runs it.
    /// </summary>
    public void CheckDependenciesAsync(Action<DependencyStatus> answer) => m_Answer = answer;
    public void SetAnalyticsCollectionEnabled(bool enabled) => collecting = enabled;
    public void SetUserId(string id) => userId = id;
    public void LogEvent(string name, IReadOnlyList<AnalyticsParam> parameters) => events.Enqueue((name, parameters));

    /// <summary>Answers the start-up check on a worker thread, as the real SDK does.</summary>
    public void AnswerOnWorker(DependencyStatus status)
    {
        var t = new Thread(() => m_Answer(status));
        t.Start();
        // Joining means the callback has run to its end before the test goes on.
        t.Join();
    }

    public string[] Names() => events.Select(e => e.name).ToArray();
}

public sealed class FakeRemoteConfig : IRemoteConfig
{
    public readonly Dictionary<string, object> values = new();
    public int fetches;
    public event Action<RemoteFetchStatus> fetchCompleted;
    /// <summary>
    /// Counts the call and finishes nothing; the test raises the outcome itself through Complete.
    /// </summary>
    public void Fetch(IReadOnlyDictionary<string, string> u, IReadOnlyDictionary<string, string> a) => fetches++;
    public void Complete(RemoteFetchStatus s = RemoteFetchStatus.Success) => fetchCompleted?.Invoke(s);
    /// <summary>
    /// The stored type must match exactly: an int 3 read through GetFloat is not a float, so the
    /// default comes back.
    /// </summary>
    T Get<T>(string k, T d) => values.TryGetValue(k, out var v) && v is T t ? t : d;
    public float GetFloat(string key, float d) => Get(key, d);
    public int GetInt(string key, int d) => Get(key, d);
    public bool GetBool(string key, bool d) => Get(key, d);
    public string GetString(string key, string d) => Get(key, d);
}

public sealed class FakeGameServices : IGameServices
{
    public readonly List<(string id, long value)> scores = new();
    public readonly List<string> achievements = new();
    public readonly List<string> screens = new();
    public Action<bool> pendingSignIn;
    public bool debugLogging { get; set; }
    public bool isAuthenticated { get; set; }
    public string localUserName { get; set; } = "";
    public void InitializeWithDefaultConfiguration() { }
    public void Activate() { }
    public void Authenticate(Action<bool> done) => pendingSignIn = done;
    /// <summary>
    /// Needs an earlier Authenticate, which supplies the callback. The state is set first so that
    /// the callback sees it; a failed sign-in leaves the name as it was.
    /// </summary>
    public void SignIn(bool ok, string name = "ada")
    {
        isAuthenticated = ok;
        if (ok) localUserName = name;
        pendingSignIn(ok);
    }
    public void SignOut() => isAuthenticated = false;
    /// <summary>
    /// The score is recorded even when signed out; only the callback's argument tells the two cases
    /// apart.
    /// </summary>
    public void ReportScore(long value, string id, Action<bool> done) { scores.Add((id, value)); done?.Invoke(isAuthenticated); }
    /// <summary>
    /// Progress below 100 reaches the callback but leaves no entry in the list.
    /// </summary>
    public void ReportProgress(string id, double percent, Action<bool> done) { if (percent >= 100) achievements.Add(id); done?.Invoke(isAuthenticated); }
    public void SetDefaultLeaderboardForUI(string id) => screens.Add("default:" + id);
    public void ShowLeaderboardUI() => screens.Add("leaderboard");
    public void ShowAchievementsUI() => screens.Add("achievements");
}

/// <summary>A world with fake services installed; takes everything down again on dispose.</summary>
public sealed class ServiceScope : IDisposable
{
    public readonly World world = new();
    public readonly FakeAnalytics analytics = new();
    public readonly FakeRemoteConfig remote = new();
    public readonly FakeGameServices games = new();
    public readonly string dataFolder = Path.Combine(Path.GetTempPath(), "hr-services-" + Guid.NewGuid().ToString("N"));
    public GoogleServicesManager services;

    public ServiceScope()
    {
        Directory.CreateDirectory(dataFolder);
        PlatformServices.analytics = analytics;
        PlatformServices.remoteConfig = remote;
        PlatformServices.gameServices = games;
        // No advert network or web client by default; a test that needs one assigns it after
        // creating the scope.
        PlatformServices.ads = null;
        PlatformServices.web = null;
        GameSettings.current = new GameSettings();
        TimeUtils.SetServer("");
    }

    public GoogleServicesManager AddServices(bool ready = true)
    {
        var so = world.CreateObject("Services");
        services = so.AddComponent<GoogleServicesManager>();
        // Relies on the manager having handed over its callback while the component was being
        // added.
        if (ready) analytics.AnswerOnWorker(DependencyStatus.Available);
        return services;
    }

    /// <summary>Steps frames of <paramref name="dt"/> seconds for <paramref name="seconds"/> seconds.</summary>
    public void Run(float seconds, float dt = 0.05f)
    {
        // Rounding absorbs float error in the division: 1 second at 0.05 gives 20 frames, not 19.
        int n = (int)Math.Round(seconds / dt);
        for (int i = 0; i < n; i++) world.Step(dt);
    }

    public void Dispose()
    {
        // The services, settings and hooks set above go with the world.
        world.Close();
        // A file still held open must not fail a test that has already passed.
        try { Directory.Delete(dataFolder, true); } catch (IOException) { }
    }
}
