namespace HordeRunner.Game.Replays;

/// <summary>Watching a replay: steps its world at the chosen speed (paused, 1×, 2×, 4×) and lays a
/// strip over it with the buttons, the speed and a progress bar. The controls are read between steps
/// (Space or P or the pad's Start pauses, 1, 2 and 4 set the speed, Escape or the pad's B goes back; the
/// buttons take clicks), so a paused replay still answers: its world is only drawn again, never stepped,
/// and its sound holds where it is. The window's own keys (fullscreen) go to the host's handler first;
/// losing the window's focus pauses the replay, never the replayed run.
/// Sound plays as the run made it: at 2× and 4× each effect sounds on the step that makes it, at its
/// own pitch, while the music goes on at its own tempo.</summary>
public sealed class ReplayTheatre
{
    public static readonly int[] Speeds = { 1, 2, 4 };
    readonly World m_World;
    readonly ReplayRun m_Run;
    readonly List<(UIRect rect, Action act)> m_Buttons = new();
    readonly Action<InputFrame> m_HostKeys;
    bool m_PadBack, m_PadPause, m_FocusLost, m_EndHeld;
    Image m_Progress;
    Label m_Speed, m_Time;
    int m_ShownSecond = -1, m_ShownSpeed = -1;

    public int speed { get; private set; } = 1;
    public bool paused { get; private set; }
    public bool backAsked { get; private set; }
    public ReplayRun run => m_Run;

    ReplayTheatre(World world, ReplayRun run, Action<InputFrame> hostKeys)
    {
        m_World = world;
        m_Run = run;
        m_HostKeys = hostKeys;
    }

    /// <summary>The theatre over a world made ready by <see cref="ReplayWorld.Prepare"/>;
    /// <paramref name="hostKeys"/> sees each read of the device before the theatre takes it.</summary>
    public static ReplayTheatre Open(World world, ReplayRun run, Action<InputFrame> hostKeys = null)
    {
        var t = new ReplayTheatre(world, run, hostKeys);
        t.Build();
        return t;
    }

    public void Pause(bool on) => paused = on;
    public void SetSpeed(int times) { speed = times; paused = false; }
    public void Back() => backAsked = true;

    /// <summary>One tick of the window's clock: reads the controls, then steps the world
    /// <see cref="speed"/> times (drawing the last when <paramref name="draw"/>), or only draws it
    /// while paused or once the run is over.</summary>
    public void Tick(bool draw)
    {
        ReadControls();
        Refresh();
        if (m_Run.over && !m_EndHeld) HoldTheEnd();
        if (paused || m_Run.over || backAsked)
        {
            if (draw) m_World.DrawAgain();
            return;
        }
        for (int i = 0; i < speed && !m_Run.over; i++) m_Run.Step(draw && (i == speed - 1 || m_Run.over));
    }

    /// <summary>The run is over: its last picture stays with the strip. The replayed game's summary had
    /// only begun to slide in, and its buttons belong to nobody's game.</summary>
    void HoldTheEnd()
    {
        m_EndHeld = true;
        m_World.Find("GameOverCanvas")?.SetActive(false);
    }

    void ReadControls()
    {
        var input = m_World.input;
        input.Gather();
        var g = input.gathered;
        m_HostKeys?.Invoke(g);
        bool padBack = g.pad.buttons[(int)PadButton.B], padPause = g.pad.buttons[(int)PadButton.Start];
        if (g.keysPressed[(int)Key.Escape] || (padBack && !m_PadBack)) Back();
        if (g.keysPressed[(int)Key.Space] || g.keysPressed[(int)Key.P] || (padPause && !m_PadPause)) paused = !paused;
        m_PadBack = padBack;
        m_PadPause = padPause;
        if (g.focusLost && !m_FocusLost) paused = true;
        m_FocusLost = g.focusLost;
        if (g.keysPressed[(int)Key.Num1]) SetSpeed(1);
        if (g.keysPressed[(int)Key.Num2]) SetSpeed(2);
        if (g.keysPressed[(int)Key.Num4]) SetSpeed(4);
        if (g.mouseLeftPressed)
            for (int i = 0; i < m_Buttons.Count; i++)
                if (m_Buttons[i].rect.screenRect.Contains(g.mousePosition)) { m_Buttons[i].act(); break; }
        // The theatre's keys and clicks are its own: the replayed run never sees them.
        input.DropGathered();
    }

    void Refresh()
    {
        m_Progress.fillAmount = m_Run.progress;
        int second = m_Run.frame / 60;
        int shownSpeed = paused ? 0 : speed;
        if (second != m_ShownSecond)
        {
            m_ShownSecond = second;
            int total = m_Run.replay.result.frames / 60;
            m_Time.SetKey("replay.time", TextArg.Plain(Clock(second)), TextArg.Plain(Clock(total)));
        }
        if (shownSpeed != m_ShownSpeed)
        {
            m_ShownSpeed = shownSpeed;
            var words = Localization.current;
            m_Speed.text = paused ? words.Get("replay.paused") : words.Format("replay.speed", TextArg.Int(speed));
        }
    }

    static string Clock(int seconds) => (seconds / 60).ToString(System.Globalization.CultureInfo.InvariantCulture) + ":" + (seconds % 60).ToString("00", System.Globalization.CultureInfo.InvariantCulture);

    void Build()
    {
        var w = m_World;
        var root = w.CreateObject("ReplayTheatre");
        w.KeepAcrossScenes(root);
        root.AddComponent<UIRect>();
        root.AddComponent<Canvas>().sortingOrder = 60;
        var strip = UiBuild.Panel(w, root.transform, "Strip", Vec2.Zero, new Vec2(1240, 84), new Color(0, 0, 0, 0.62f));
        strip.rectTransform.Place(new Vec2(0.5f, 0), new Vec2(0, 14), new Vec2(1240, 84), new Vec2(0.5f, 0));
        strip.raycastTarget = false;
        var s = strip.transform;
        Button(s, "Back", new Vec2(-540, 0), new Vec2(130, 56), new Color(0.75f, 0.25f, 0.2f, 1), Localization.current.Get("replay.back"), Back);
        Button(s, "Pause", new Vec2(-395, 0), new Vec2(130, 56), new Color(0.3f, 0.45f, 0.8f, 1), "II", () => paused = !paused);
        for (int i = 0; i < Speeds.Length; i++)
        {
            int times = Speeds[i];
            Button(s, "Speed" + times, new Vec2(-275 + i * 90, 0), new Vec2(80, 56), new Color(0.3f, 0.62f, 0.35f, 1), times + "×", () => SetSpeed(times));
        }
        var track = UiBuild.Panel(w, s, "ProgressTrack", new Vec2(255, 12), new Vec2(560, 18), new Color(1, 1, 1, 0.25f));
        track.raycastTarget = false;
        m_Progress = UiBuild.Panel(w, track.transform, "Progress", Vec2.Zero, new Vec2(560, 18), new Color(0.96f, 0.78f, 0.25f, 1));
        m_Progress.sprite = null;
        m_Progress.fillMethod = FillMethod.Horizontal;
        m_Progress.fillOrigin = FillOrigin.Left;
        m_Progress.raycastTarget = false;
        m_Speed = UiBuild.Label(w, s, "Speed", new Vec2(110, -18), new Vec2(260, 34), "", 24, TextAlign.Left);
        m_Time = UiBuild.Label(w, s, "Time", new Vec2(430, -18), new Vec2(200, 34), "", 24, TextAlign.Right);
    }

    void Button(Transform parent, string name, Vec2 at, Vec2 size, Color color, string text, Action act)
    {
        var label = UiBuild.Button(m_World, parent, name, at, size, color, text, () => { }, 26);
        m_Buttons.Add((label.transform.parent.sceneObject.GetComponent<UIRect>(), act));
    }
}
