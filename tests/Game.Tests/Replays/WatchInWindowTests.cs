using HordeRunner.Game.Tests.Bot;

namespace HordeRunner.Game.Tests.Replays;

/// <summary>WATCH as the window plays it: the replay's world sounds through the window's speaker (its
/// music, and each effect on the step of the run that made it, at 4× too), holds its sound while paused,
/// and answers the window's own keys (F11, Alt+Enter, the pad) without the replayed run seeing them.</summary>
public sealed class WatchInWindowTests : IClassFixture<WatchInWindowTests.PlayedRun>
{
    /// <summary>One bot run of the shipped game to its summary, the frames of the run on which its
    /// effects started, and WATCH pressed on the summary.</summary>
    public sealed class PlayedRun : IDisposable
    {
        public readonly BotHarness game = new(seed: 6, more: new[] { "--steer-seconds", "10" });
        public readonly SortedDictionary<int, long> effects = new();
        public readonly RunReplay replay;

        public PlayedRun()
        {
            var world = game.host.world;
            var recorder = RunRecorder.Of(world);
            var mixer = AudioSystem.For(world);
            long seen = 0;
            game.PlayUntil(() =>
            {
                if (recorder.recording && mixer.soundsStarted != seen) effects[recorder.frame] = mixer.soundsStarted - seen;
                seen = mixer.soundsStarted;
                return game.bot.phase == AutoplayScreens.GameOver;
            }, 300, "the summary");
            game.Play(40);
            game.host.Click("GameOverCanvas/Watch");
            replay = ReplayWatch.Take(world);
            Assert.NotNull(replay);
            Assert.Same(recorder.lastFinished, replay);
        }

        public void Dispose() => game.Dispose();
    }

    /// <summary>A speaker that mixes what it is given for real, by the frame's time, as the device does.</summary>
    sealed class Speaker : IAudioBackend
    {
        readonly float[] m_Buffer = new float[2 * 4096];
        double m_Owed;
        public World heard;
        /// <summary>Called after each step's mix, with the world mixed.</summary>
        public Action<World> mixed;
        public float loudest;
        public long framesMixed;
        public bool isAvailable => true;

        public void Update(World world)
        {
            m_Owed += world.time.unscaledDeltaTime * (double)AudioSystem.SampleRate;
            int frames = (int)(m_Owed + 1e-3);
            if (frames <= 0) return;
            m_Owed -= frames;
            heard = world;
            AudioSystem.For(world).Mix(m_Buffer, frames);
            for (int i = 0; i < frames * 2; i++) loudest = Math.Max(loudest, Math.Abs(m_Buffer[i]));
            framesMixed += frames;
            mixed?.Invoke(world);
        }
    }

    /// <summary>The player's keys, and a window that can lose its focus.</summary>
    sealed class Focusable : IInputBackend
    {
        readonly IInputBackend m_Keys;
        public bool focusLost;
        public Focusable(IInputBackend keys) => m_Keys = keys;
        public void Poll(InputFrame f) { m_Keys.Poll(f); f.focusLost = focusLost; }
    }

    readonly PlayedRun m_Played;
    public WatchInWindowTests(PlayedRun played) => m_Played = played;

    (World watch, ReplayRun run, ReplayTheatre theatre) OpenWatch(IAudioBackend speaker)
    {
        var game = m_Played.game.host.world;
        game.backends.audio = speaker;
        var watch = WindowTheatre.WatchWorld(game);
        Assert.Null(ReplayWorld.Prepare(watch, m_Played.replay, new ReplayContent(ShippedContent.Root()), WindowTheatre.ListenerIn(game)));
        var run = new ReplayRun(watch, m_Played.replay);
        return (watch, run, ReplayTheatre.Open(watch, run, WindowTheatre.HostKeysOf(game)));
    }

    [Fact]
    public void A_watched_run_sounds_through_the_window_speaker_with_its_effects_on_the_steps_that_made_them()
    {
        var speaker = new Speaker();
        var (watch, run, theatre) = OpenWatch(speaker);
        try
        {
            var input = m_Played.game.host.input;
            var mixer = AudioSystem.For(watch);
            var effects = new SortedDictionary<int, long>();
            long seen = mixer.soundsStarted;
            speaker.mixed = w =>
            {
                if (mixer.soundsStarted != seen) effects[run.frame] = mixer.soundsStarted - seen;
                seen = mixer.soundsStarted;
            };
            void Tick() => theatre.Tick(true);

            for (int i = 0; i < 600 && !run.over; i++) Tick();
            Assert.Same(watch, speaker.heard);
            Assert.True(speaker.loudest > 0.01f, $"the watched run was silent (loudest sample {speaker.loudest})");
            var music = MusicPlayer.instance;
            Assert.True(music != null && music.stems[0].source.isPlaying, "the run's music plays while watching");
            Assert.Same(watch.content.LoadAsset<AudioClip>("music_run_base"), music.stems[0].source.clip);

            // Paused, the replay's sound holds where it is: nothing more is mixed, no effect starts.
            input.Press(Key.Space);
            long mixedBefore = speaker.framesMixed;
            for (int i = 0; i < 60; i++) Tick();
            Assert.True(theatre.paused);
            Assert.Equal(mixedBefore, speaker.framesMixed);

            // At 4× every effect still sounds, on the step of the run that made it.
            input.Press(Key.Num4);
            while (!run.over) Tick();
            Assert.Equal(4, theatre.speed);
            Assert.True(run.outcome.SameAs(m_Played.replay.result), $"{run.outcome} != {m_Played.replay.result}");
            var played = m_Played.effects.Where(e => e.Key > 0 && e.Key < m_Played.replay.result.frames).ToList();
            var watched = effects.Where(e => e.Key > 0 && e.Key < m_Played.replay.result.frames).ToList();
            Assert.True(played.Count >= 3 && m_Played.replay.result.coins > 0, $"the run made only {played.Count} sounds ({m_Played.replay.result})");
            Assert.Equal(played, watched);
        }
        finally
        {
            watch.Close();
            m_Played.game.host.world.MakeCurrent();
        }
    }

    [Fact]
    public void The_window_keys_work_while_watching_and_the_replayed_run_never_sees_them()
    {
        var backends = m_Played.game.host.world.backends;
        var keys = backends.input;
        var window = new Focusable(keys);
        backends.input = window;
        var (watch, run, theatre) = OpenWatch(new HeadlessAudio());
        backends.input = keys;
        try
        {
            var input = m_Played.game.host.input;
            var display = m_Played.game.host.world.backends.display;
            var settings = m_Played.game.host.world.services.Get<PlayerSettings>();
            bool was = display.fullscreen;
            for (int i = 0; i < 90; i++) theatre.Tick(true);

            input.Press(Key.F11);
            theatre.Tick(true);
            Assert.Equal(!was, display.fullscreen);
            Assert.Equal(!was, settings.display.fullscreen);

            input.Hold(Key.LeftAlt);
            input.Press(Key.Enter);
            theatre.Tick(true);
            input.Release(Key.LeftAlt);
            Assert.Equal(was, display.fullscreen);

            // The pad: Start pauses and goes on (a press held over a few frames counts once), B leaves.
            void Push(PadButton b) { input.PadHold(b); for (int i = 0; i < 4; i++) theatre.Tick(true); input.PadRelease(b); theatre.Tick(true); }
            Push(PadButton.Start);
            Assert.True(theatre.paused);
            Push(PadButton.Start);
            Assert.False(theatre.paused);

            // Leaving the window pauses the replay (not the replayed run); coming back leaves it to the player.
            window.focusLost = true;
            theatre.Tick(true);
            Assert.True(theatre.paused);
            window.focusLost = false;
            for (int i = 0; i < 10; i++) theatre.Tick(true);
            Assert.True(theatre.paused);
            Push(PadButton.Start);
            Assert.False(theatre.paused);

            while (!run.over) theatre.Tick(false);
            Assert.True(run.outcome.SameAs(m_Played.replay.result), $"{run.outcome} != {m_Played.replay.result}");
            Push(PadButton.B);
            Assert.True(theatre.backAsked);
        }
        finally
        {
            watch.Close();
            m_Played.game.host.world.MakeCurrent();
        }
    }
}
