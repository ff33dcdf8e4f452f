using HordeRunner.Game.Tests.Support;
using HordeRunner.Game.Tests.Ads;
using HordeRunner.Game.Tests.Progression;

namespace HordeRunner.Game.Tests.App;

public sealed class GameManagerTests : IDisposable
{
    /// <summary>
    /// Keeps the parameter list with each name, so the order and values of the parameters can be
    /// checked too.
    /// </summary>
    sealed class RecordingAnalytics : NullEngineAnalyticsBase
    {
        public readonly List<(string name, IReadOnlyList<AnalyticsParam> ps)> custom = new();
        public override void CustomEvent(string name, IReadOnlyList<AnalyticsParam> parameters) => custom.Add((name, parameters));
    }

    /// <summary>Every callback of a state goes into one shared journal, so order across states shows.</summary>
    static readonly List<string> s_Journal = new();

    /// <summary>
    /// Enter and Exit are noted before the base call, so the entry precedes whatever the real
    /// loadout does. Tick skips the base, so the loadout's work per frame doesn't run. The first
    /// state entered has no predecessor and is noted as "none".
    /// </summary>
    sealed class JournalLoadout : LoadoutState
    {
        public override void Enter(AState from) { s_Journal.Add($"Loadout.Enter({from?.GetName() ?? "none"})"); base.Enter(from); }
        public override void Exit(AState to) { s_Journal.Add($"Loadout.Exit({to.GetName()})"); base.Exit(to); }
        public override void Tick() => s_Journal.Add("Loadout.Tick");
    }

    /// <summary>
    /// Calls no base method, so entering this state starts no real run and leaves only journal
    /// entries.
    /// </summary>
    sealed class JournalGame : GameState
    {
        public override void Enter(AState from) => s_Journal.Add($"Game.Enter({from?.GetName() ?? "none"})");
        public override void Exit(AState to) => s_Journal.Add($"Game.Exit({to.GetName()})");
        public override void Tick() => s_Journal.Add("Game.Tick");
    }

    /// <summary>
    /// A new folder for each test, so a profile saved by one can't be loaded by another.
    /// </summary>
    readonly string m_Data = Directory.CreateTempSubdirectory("horde-gm-").FullName;
    readonly RecordingAnalytics m_Analytics = new();
    readonly IEngineAnalytics m_PreviousAnalytics = EngineAnalytics.service;
    readonly World m_World = new();

    /// <summary>
    /// The data path has to be set before Build, because enabling the manager creates the player
    /// profile.
    /// </summary>
    public GameManagerTests()
    {
        s_Journal.Clear();
        Application.persistentDataPath = m_Data;
        EngineAnalytics.service = m_Analytics;
    }

    public void Dispose()
    {
        EngineAnalytics.service = m_PreviousAnalytics;
        Directory.Delete(m_Data, true);
    }

    /// <summary>
    /// The states are assigned and parented before Adopt, since adoption enables the manager and it
    /// registers what it finds at that moment. When Build returns, the first state has already been
    /// entered, without a step.
    /// </summary>
    GameManager Build(params AState[] states)
    {
        var so = new SceneObject("GameManager");
        var gm = so.AddComponent<GameManager>();
        gm.states = states;
        foreach (var s in states) s.sceneObject.transform.SetParent(so.transform, false);
        m_World.Adopt(so);
        return gm;
    }

    /// <summary>
    /// The object stays outside the world until Build adopts it. The name given here is only the
    /// object's; the manager looks states up by what GetName returns.
    /// </summary>
    static T State<T>(string name) where T : AState, new()
    {
        var so = new SceneObject(name);
        return so.AddComponent<T>();
    }

    [Fact]
    public void Enabling_registers_the_states_switches_them_off_and_enters_the_first_alone()
    {
        var loadout = State<JournalLoadout>("Loadout");
        var game = State<JournalGame>("Game");
        var gm = Build(loadout, game, State<GameOverState>("GameOver"));

        Assert.Same(gm, GameManager.instance);
        Assert.NotNull(PlayerData.instance);
        Assert.Equal(new[] { "Loadout.Enter(none)" }, s_Journal);
        Assert.Same(loadout, gm.topState);
        Assert.False(game.sceneObject.activeSelf);
        Assert.Same(gm, game.manager);
        Assert.Equal(GameManager.State.Menu, gm.GetState());
    }

    [Fact]
    public void Switching_exits_the_old_top_before_entering_the_new_one_and_only_the_top_ticks()
    {
        var gm = Build(State<JournalLoadout>("Loadout"), State<JournalGame>("Game"));
        // Drops the Enter that Build caused, so the list below holds just the steps and the
        // switch.
        s_Journal.Clear();
        m_World.Step(0.016f);
        gm.SwitchState("Game");
        m_World.Step(0.016f);
        Assert.Equal(new[] { "Loadout.Tick", "Loadout.Exit(Game)", "Game.Enter(Loadout)", "Game.Tick" }, s_Journal);
        Assert.IsType<JournalGame>(gm.topState);
    }

    /// <summary>
    /// All three bad calls come before a single step. The lone Tick in the journal then proves that
    /// none of them exited or entered a state, not merely that the top ended up the same.
    /// </summary>
    [Fact]
    public void Unknown_names_and_popping_the_last_state_log_errors_and_change_nothing()
    {
        var gm = Build(State<JournalLoadout>("Loadout"), State<JournalGame>("Game"));
        var top = gm.topState;
        using var log = Log.StartCapture();
        s_Journal.Clear();
        gm.SwitchState("Shop");
        gm.PushState("Nowhere");
        gm.PopState();
        m_World.Step(0.016f);
        Assert.True(log.Has(LogLevel.Error, "Can't find the state named Shop"));
        Assert.True(log.Has(LogLevel.Error, "Can't find the state named Nowhere"));
        Assert.True(log.Has(LogLevel.Error, "Can't pop states, only one in stack."));
        Assert.Same(top, gm.topState);
        Assert.Equal(new[] { "Loadout.Tick" }, s_Journal);
    }

    /// <summary>
    /// A covered state gets no Tick. On the pop, the leaving state is told which one it uncovers,
    /// and the uncovered one gets a full Enter with the popped state as its origin, just as in a
    /// switch.
    /// </summary>
    [Fact]
    public void A_pushed_state_covers_the_one_beneath_until_popped()
    {
        var gm = Build(State<JournalLoadout>("Loadout"), State<JournalGame>("Game"));
        gm.PushState("Game");
        s_Journal.Clear();
        m_World.Step(0.016f);
        gm.PopState();
        m_World.Step(0.016f);
        Assert.Equal(new[] { "Game.Tick", "Game.Exit(Loadout)", "Loadout.Enter(Game)", "Loadout.Tick" }, s_Journal);
    }

    [Fact]
    public void GetState_looks_at_the_exact_class_of_the_top_state()
    {
        var gm = Build(State<LoadoutState>("Loadout"), State<GameState>("Game"), State<GameOverState>("GameOver"));
        Assert.Equal(GameManager.State.Menu, gm.GetState());
        gm.SwitchState("Game");
        Assert.Equal(GameManager.State.Game, gm.GetState());
        gm.SwitchState("GameOver");
        Assert.Equal(GameManager.State.GameOver, gm.GetState());
    }

    /// <summary>
    /// The name and the classification are separate: this state is found under "Game", but GetState
    /// goes by class and reports Menu.
    /// </summary>
    [Fact]
    public void Tutorial_state_answers_Game_and_classifies_as_the_menu()
    {
        var tutorial = State<TutorialState>("Tutorial");
        Assert.Equal("Game", tutorial.GetName());
        var gm = Build(tutorial);
        Assert.Equal(GameManager.State.Menu, gm.GetState());
    }

    [Fact]
    public void Empty_states_enter_nothing_and_duplicate_names_stop_the_registration()
    {
        var empty = Build();
        m_World.Step(0.016f);
        Assert.Null(empty.topState);

        using var log = Log.StartCapture();
        var first = State<JournalLoadout>("Loadout");
        // The object is called Loadout2, but the class still answers "Loadout", so it clashes with
        // the first. Registration stops there: the later state never gets its manager, nothing is
        // entered and one error is logged.
        var dup = State<LoadoutState>("Loadout2");
        var later = State<JournalGame>("Game");
        var gm = Build(first, dup, later);
        Assert.Null(gm.topState);
        Assert.Null(later.manager);
        Assert.Equal(1, log.Count(LogLevel.Error));
    }

    /// <summary>
    /// force_exit is true when the player quits during a run and false from the loadout.
    /// </summary>
    [Theory]
    [InlineData("Game", true)]
    [InlineData("Loadout", false)]
    public void Quitting_reports_the_session_end_and_asks_for_an_interstitial(string top, bool forceExit)
    {
        var sdk = new FakeAdSdk();
        PlatformServices.ads = sdk;
        var now = new DateTime(2030, 1, 1);
        var previousClock = AdMediationController.clock;
        // The lambda reads the local variable, so moving now forward later also moves the
        // controller's clock.
        AdMediationController.clock = () => now;
        var ads = m_World.CreateObject("Ads").AddComponent<AdMediationController>();
        try
        {
            var gm = Build(State<LoadoutState>("Loadout"), State<GameState>("Game"));
            if (top != "Loadout") gm.SwitchState(top);
            m_World.Step(0.5f);
            // The controller may have requested an advert already, so the quit is measured against
            // this count.
            int before = sdk.Count("loadInterstitial");
            // Past any pacing window, so the request is not held back.
            now = now.AddHours(1);
            m_World.Quit();

            var e = Assert.Single(m_Analytics.custom, c => c.name == "user_end_session");
            Assert.Equal(new[] { "force_exit", "timer" }, e.ps.Select(p => p.name));
            Assert.Equal(forceExit, e.ps[0].value);
            Assert.Equal(m_World.time.realtimeSinceStartup, Convert.ToSingle(e.ps[1].value), 3);
            Assert.Equal(before + 1, sdk.Count("loadInterstitial"));
        }
        finally
        {
            // In a finally block, so a failed assertion can't leave the static clock replaced for
            // later tests.
            m_World.DestroyImmediate(ads.sceneObject);
            AdMediationController.clock = previousClock;
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Quitting_or_going_to_the_background_saves_what_was_banked_mid_run(bool quit)
    {
        var gm = Build(State<JournalLoadout>("Loadout"), State<JournalGame>("Game"));
        gm.SwitchState("Game");
        m_World.Step(0.1f);
        PlayerData.instance.SetPremium(PlayerData.instance.premium + 2);   // a premium pickup banks at once without writing
        int banked = PlayerData.instance.premium;

        if (quit) m_World.Quit(); else m_World.SetApplicationPaused(true);

        PlayerData.DiscardInstance();
        PlayerData.Create();
        Assert.Equal(banked, PlayerData.instance.premium);
    }
}
