
namespace HordeRunner.Game.Services;

/// <summary>The game's single front to analytics, remote configuration and game services (sign-in,
/// leaderboards, achievements), and the new-version notice.</summary>
[WorldService]
public partial class GoogleServicesManager : Component
{
    public static GoogleServicesManager instance => FrontDoor.Get<GoogleServicesManager>();

    [Dependency] readonly SignInEvents m_SignIn;

    // The front's state in its world's registry: the client and the installed version.
    sealed class Shared
    {
        public IGameServices platform;
        public string installedVersion = s_BuildVersion;
    }
    static Shared S => FrontDoor.State<Shared>();
    Shared Mine => world.services.GetOrAdd<Shared>();
    static readonly string s_BuildVersion = typeof(GoogleServicesManager).Assembly.GetName().Version?.ToString(3) ?? "1.0.0";

    /// <summary>The game-services client, made and activated at start.</summary>
    public static IGameServices platform { get => S.platform; private set => S.platform = value; }

    /// <remarks>For callers outside the scene graph; screens declare <see cref="SignInEvents"/> instead.</remarks>
    public static event Action OnLoggedIn { add => FrontDoor.State<SignInEvents>().loggedIn += value; remove => FrontDoor.State<SignInEvents>().loggedIn -= value; }
    public static event Action CannotLog { add => FrontDoor.State<SignInEvents>().cannotLog += value; remove => FrontDoor.State<SignInEvents>().cannotLog -= value; }

    /// <summary>The installed version the remote "Version" is compared with.</summary>
    public static string installedVersion { get => S.installedVersion; set => S.installedVersion = value; }

    /// <summary>The signed-in panel (offers sign-out) and the new-version panel with its notes.</summary>
    public SceneObject popup;
    public SceneObject popupVersion;

    // Platform identifiers of the two leaderboards and the fourteen achievements (configuration of the service).
    public string scoreLeaderboardId = "leaderboard_high_score";
    public string distanceLeaderboardId = "leaderboard_high_distance";
    public string[] distanceAchievementIds =
    {
        "achievement_distance_100", "achievement_distance_250", "achievement_distance_500", "achievement_distance_750",
        "achievement_distance_1000", "achievement_distance_1500", "achievement_distance_2000",
    };
    public string[] coinAchievementIds =
    {
        "achievement_coins_100", "achievement_coins_250", "achievement_coins_500", "achievement_coins_750",
        "achievement_coins_1000", "achievement_coins_1500", "achievement_coins_2000",
    };
    /// <summary>
    /// Serves coins and metres alike: entry i belongs to entry i of both id arrays. Keep it
    /// ascending, and change the arrays together with it.
    /// </summary>
    public static readonly int[] AchievementThresholds = { 100, 250, 500, 750, 1000, 1500, 2000 };

    public DependencyStatus dependencyStatus { get; private set; } = DependencyStatus.UnavailableOther;
    /// <summary>
    /// Volatile, so that a value written on one thread is seen by readers on another.
    /// </summary>
    volatile bool m_AnalyticsReady;
    public bool analyticsReady => m_AnalyticsReady;

    public string userName { get; private set; }
    public bool IsLogged => platform != null && platform.isAuthenticated;

    IMobileAnalytics m_Analytics;
    IRemoteConfig m_Remote;
    /// <summary>
    /// Marks a manager that gave way to a registered one, so that its OnDestroyed leaves the shared
    /// state alone.
    /// </summary>
    bool m_Duplicate;

    protected override void OnCreate()
    {
        if (instance != null && instance != this && instance.isAlive)
        {
            m_Duplicate = true;
            world.Destroy(sceneObject);
            return;
        }
        world.services.Set(this);
        popup?.SetActive(false);
        popupVersion?.SetActive(false);

        m_Remote = PlatformServices.remoteConfig;
        if (m_Remote != null)
        {
            m_Remote.fetchCompleted += OnFetchCompleted;
            m_Remote.Fetch(s_NoAttributes, s_NoAttributes);
        }

        m_Analytics = PlatformServices.analytics;
        if (m_Analytics != null) m_Analytics.CheckDependenciesAsync(OnDependencies);
        else if (!PlatformServices.noneOnPurpose) Log.Warning("No analytics service: events are not sent.");

        platform = PlatformServices.gameServices;
        if (platform != null)
        {
            platform.InitializeWithDefaultConfiguration();
            platform.debugLogging = true;
            platform.Activate();
            platform.Authenticate(OnSignIn);
        }

        StartTask(TimeUtils.InitRealTime(false));
        world.KeepAcrossScenes(sceneObject);
    }

    static readonly IReadOnlyDictionary<string, string> s_NoAttributes = new Dictionary<string, string>();

    protected override void OnDestroyed()
    {
        // Only the registered manager may undo the registration; otherwise a departing duplicate
        // would clear the client the surviving manager still uses.
        if (m_Duplicate || world.services.Get<GoogleServicesManager>() != this) return;
        if (m_Remote != null) m_Remote.fetchCompleted -= OnFetchCompleted;
        world.services.Clear(this);
        // With the client gone, IsLogged turns false and the leaderboard and achievement calls do
        // nothing.
        Mine.platform = null;
    }

    protected override void OnQuit()
    {
        if (m_AnalyticsReady) SendStats("app_closed", Array.Empty<AnalyticsParam>());
    }

    // ------------------------------------------------------------ sign-in

    public void LogIn()
    {
        if (!IsLogged && platform != null) platform.Authenticate(OnSignIn);
    }

    public void LogOut()
    {
        platform?.SignOut();
        popup?.SetActive(false);
    }

    public void GPCButtonClicked()
    {
        if (IsLogged) popup?.SetActive(true);
        else LogIn();
    }

    void OnSignIn(bool success)
    {
        if (!success)
        {
            m_SignIn.RaiseCannotLog();
            return;
        }
        userName = platform.localUserName;
        m_Analytics?.SetUserId(userName);
        SendStats(AnalyticsNames.EventLogin, new[] { AnalyticsParam.Text("username", userName) });
        try { m_SignIn.RaiseLoggedIn(); }
        catch (Exception e)
        {
            Log.Warning("A sign-in listener failed: " + e.Message);
            m_SignIn.RaiseCannotLog();
        }
    }
}
