using HordeRunner.Game.Tests.Support;

namespace HordeRunner.Game.Tests.App;

/// <summary>Each world keeps its singletons, services, settings, generator and listeners in its own
/// registry: worlds side by side never meet, and a closed world leaves nothing behind.</summary>
public sealed class WorldRegistryTests
{
    /// <summary>
    /// The null check lets the wait begin before Boot has created the controller. The curtain must
    /// also be down, because the title scene is active before the fade has ended.
    /// </summary>
    static void BootToTitle(GameTestHost host)
    {
        host.world.scenes.LoadSceneNow("Boot");
        host.StepUntil(() => host.world.scenes.activeSceneName == "Start" && SceneController.instance != null
            && !SceneController.instance.loaderCanvas.activeSelf, 10, "the title");
    }

    /// <summary>
    /// Filled in by one world's thread and read by the test thread only after Join, so it needs no
    /// lock.
    /// </summary>
    sealed class Seen
    {
        public World world;
        public object[] singletons;
        public bool ownSingletons, reducedMotion;
        public int coins, saves;
        public float musicDb;
        public bool ownMixer;
        public readonly List<string> adsClosed = new();
        public readonly List<float> draws = new();
    }

    [Fact]
    public void Two_worlds_on_two_threads_keep_their_own_singletons_settings_generator_and_listeners()
    {
        using var barrier = new Barrier(2);
        void Meet() => Assert.True(barrier.SignalAndWait(TimeSpan.FromSeconds(60)), "the other world stopped");
        var seen = new[] { new Seen(), new Seen() };
        var errors = new Exception[2];
        var threads = new Thread[2];
        for (int t = 0; t < 2; t++)
        {
            int i = t;
            threads[i] = new Thread(() =>
            {
                try
                {
                    using var host = new GameTestHost();
                    var me = seen[i];
                    me.world = host.world;
                    BootToTitle(host);
                    Meet();
                    me.singletons = new object[] { SceneController.instance, MusicPlayer.instance, GoogleServicesManager.instance,
                        AdMediationController.instance, TaskHandler.instance, PlayerData.instance, GameSettings.current, PlayerSettings.current };
                    me.ownSingletons = SceneController.instance.world == host.world && MusicPlayer.instance.world == host.world
                        && GoogleServicesManager.instance.world == host.world && AdMediationController.instance.world == host.world
                        && TaskHandler.instance.world == host.world;

                    // Settings, mixer levels and the profile changed in one world only.
                    var mixer = AudioLibrary.shared.GetMixer("MainMixer", host.world);
                    me.ownMixer = MusicPlayer.instance.mixer == mixer;
                    Meet();
                    if (i == 0)
                    {
                        PlayerSettings.current.accessibility.reducedMotion = true;
                        PlayerData.instance.SetCoins(4321);
                        mixer.SetFloat("MusicVolume", -40f);
                    }
                    Meet();
                    me.reducedMotion = PlayerSettings.current.accessibility.reducedMotion;
                    me.coins = PlayerData.instance.coins;
                    Assert.True(mixer.GetFloat("MusicVolume", out me.musicDb));

                    // The same seed gives the same draws although the two worlds draw in turns.
                    SharedRandom.current.InitState(77);
                    for (int d = 0; d < 20; d++)
                    {
                        Meet();
                        me.draws.Add(SharedRandom.current.value);
                    }

                    // Listeners hear their own world only.
                    PlayerData.OnSaved += () => me.saves++;
                    AdMediationController.OnAdClosed += (placement, _) => me.adsClosed.Add(placement);
                    host.ads.available = false;
                    Meet();
                    if (i == 0)
                    {
                        PlayerData.instance.Save();
                        AdMediationController.instance.ShowRewarded(AdMediationController.AdType.REWARDED_VIDEO);
                    }
                    host.Step(5);
                    Meet();
                }
                catch (Exception e)
                {
                    errors[i] = e;
                    barrier.RemoveParticipant();
                }
            });
            threads[i].Start();
        }
        foreach (var th in threads) Assert.True(th.Join(TimeSpan.FromSeconds(120)), "a world did not finish");
        foreach (var e in errors) if (e != null) throw new Xunit.Sdk.XunitException("a world failed: " + e);

        Assert.NotSame(seen[0].world, seen[1].world);
        for (int k = 0; k < seen[0].singletons.Length; k++)
        {
            Assert.NotNull(seen[0].singletons[k]);
            Assert.NotSame(seen[0].singletons[k], seen[1].singletons[k]);
        }
        Assert.True(seen[0].ownSingletons && seen[1].ownSingletons);
        Assert.True(seen[0].reducedMotion);
        Assert.False(seen[1].reducedMotion);
        Assert.Equal(4321, seen[0].coins);
        Assert.Equal(0, seen[1].coins);
        Assert.True(seen[0].ownMixer && seen[1].ownMixer, "the shipped music player plays through its world's mixer");
        Assert.Equal(-40f, seen[0].musicDb);
        Assert.NotEqual(-40f, seen[1].musicDb);
        Assert.Equal(seen[0].draws, seen[1].draws);
        Assert.Equal(1, seen[0].saves);
        Assert.Equal(0, seen[1].saves);
        Assert.Equal(new[] { AdMediationController.AdType.REWARDED_VIDEO }, seen[0].adsClosed);
        Assert.Empty(seen[1].adsClosed);
    }

    [Fact]
    public void A_closed_world_leaves_no_singleton_or_listener_to_the_next_one()
    {
        int saves = 0, adsClosed = 0, spins = 0;
        var first = new GameTestHost();
        BootToTitle(first);
        // The settings pop-up listens to sign-in while open; the test listens to saves, adverts and spins.
        SceneController.instance.OpenSettingsPopup();
        first.Step();
        PlayerData.OnSaved += () => saves++;
        AdMediationController.OnAdClosed += (_, _) => adsClosed++;
        RouletteController.SpinPaid += (_, _) => spins++;
        var firstController = SceneController.instance;
        // Taken before Dispose, so the registry itself can be inspected afterwards.
        var registry = first.world.services;
        // Without this, the zero after closing would also pass if nothing had ever been
        // registered.
        Assert.True(registry.count > 10, "the shipped game registers its singletons and services");
        first.Dispose();

        Assert.Equal(0, registry.count);
        // No new world exists yet, so the accessors must give null here rather than the closed
        // world's objects.
        Assert.Null(World.Current);
        Assert.Null(SceneController.instance);
        Assert.Null(PlayerData.instance);
        Assert.Null(AdMediationController.instance);

        using var next = new GameTestHost();
        BootToTitle(next);
        Assert.NotSame(firstController, SceneController.instance);
        // The second world saves and closes an advert just as a listener of the first would
        // expect. The counters stay at 0 only if those subscriptions went away with the first
        // world.
        next.ads.available = false;
        PlayerData.instance.Save();
        AdMediationController.instance.ShowRewarded(AdMediationController.AdType.REWARDED_VIDEO);
        next.Step(5);
        Assert.Equal(0, saves);
        Assert.Equal(0, adsClosed);
        Assert.Equal(0, spins);
        // The test still holds this reference, so the object can be asked; closing its world must
        // have marked it dead.
        Assert.False(firstController.isAlive);
    }
}
