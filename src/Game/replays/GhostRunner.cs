namespace HordeRunner.Game.Replays;

/// <summary>The best run racing beside the player: a see-through copy of the runner it had, placed
/// where that run's runner was after as many running steps as the player has run (ahead or behind by
/// the distance between the two), with the same moves, and the gap in metres on the HUD while it is in
/// sight. Both run the same speed curve, so the gap is what crashes cost either of them (each starts
/// again at the lowest speed); a pause or the revive offer costs nothing. Once past its run's end the
/// ghost lies where that run ended: the mark to beat. Made once per ghost; a run's frames move it and
/// change its animator's flags only, so it allocates nothing.</summary>
public sealed class GhostRunner : Component
{
    /// <summary>The ghost shows from this far behind to this far ahead of the runner, in metres.</summary>
    public const float SightBehind = 8f, SightAhead = 70f;
    const float k_Alpha = 0.4f;
    static readonly int s_Moving = Animator.StringToHash("Moving"), s_Jumping = Animator.StringToHash("Jumping"),
        s_Sliding = Animator.StringToHash("Sliding"), s_Dead = Animator.StringToHash("Dead");

    GhostTrack m_Track;
    Func<GhostTrack> m_Source;
    TrackManager m_Run;
    RunningClock m_Clock;
    SceneObject m_Figure;
    string m_FigureOf;
    int m_FigureAccessory;
    Animator m_Animator;
    Label m_Gap;
    GhostTrack.Pose m_Shown = (GhostTrack.Pose)0xFF;
    int m_ShownGap = int.MinValue;
    readonly char[] m_GapText = new char[48];

    public GhostTrack track => m_Track;
    public bool figureShown => m_Figure != null && m_Figure.activeSelf;
    /// <summary>Metres the ghost is ahead (negative: behind) on this frame.</summary>
    public float gap { get; private set; }
    public SceneObject figure => m_Figure;
    /// <summary>The running steps of the player's run so far, the ghost's clock.</summary>
    public int runningSteps => m_Clock != null ? m_Clock.steps : 0;
    public Label gapLabel => m_Gap;

    /// <summary>Follows the ghost <paramref name="source"/> gives through the run <paramref name="run"/> now
    /// starting, as a copy of <paramref name="character"/>; a ghost still being made joins the race when it
    /// is ready, at the runner's running step (its figure is made now, so joining costs nothing).</summary>
    public void Follow(Func<GhostTrack> source, string character, int accessory, TrackManager run, Label gapLabel)
    {
        m_Run = run;
        m_Gap = gapLabel;
        m_Source = source;
        m_Clock ??= sceneObject.AddComponent<RunningClock>();
        m_Clock.Follow(run);
        m_Track = source();
        if (m_Figure == null || m_Figure.isDestroyed || m_FigureOf != character || m_FigureAccessory != accessory) MakeFigure(character, accessory);
        m_Shown = (GhostTrack.Pose)0xFF;
        m_ShownGap = int.MinValue;
        Show(false);
    }

    public void Stop()
    {
        m_Run = null;
        m_Clock?.Stop();
        Show(false);
    }

    void MakeFigure(string character, int accessory)
    {
        if (m_Figure != null && !m_Figure.isDestroyed) world.Destroy(m_Figure);
        m_Figure = null;
        m_Animator = null;
        m_FigureOf = character;
        m_FigureAccessory = accessory;
        var template = character == null ? null : CharacterDatabase.GetCharacter(character);
        if (template == null) return;
        m_Figure = world.Instantiate(template.sceneObject, transform);
        m_Figure.name = "GhostFigure";
        var model = m_Figure.GetComponent<Character>();
        model?.SetupAccesory(accessory);
        m_Animator = model?.animator;
        if (m_Animator != null) m_Animator.applyRootMotion = false;
        // See-through and a little blue: the renderer blends untextured colours below full opacity.
        foreach (var r in m_Figure.GetComponentsInChildren<MeshRenderer>(true))
        {
            r.castsShadow = false;
            if (r.materials != null)
                for (int i = 0; i < r.materials.Length; i++) r.materials[i] = Ghostly(r.materials[i]);
            r.material = Ghostly(r.material);
        }
        foreach (var c in m_Figure.GetComponentsInChildren<Collider>(true)) c.enabled = false;
    }

    static Material Ghostly(Material m)
    {
        if (m == null) return null;
        var c = m.color;
        return new Material(new Color(c.r * 0.6f + 0.25f, c.g * 0.7f + 0.25f, Math.Min(1f, c.b * 0.6f + 0.45f), k_Alpha), m.name + " (ghost)") { unlit = m.unlit };
    }

    void Show(bool on)
    {
        if (m_Figure != null && m_Figure.activeSelf != on) m_Figure.SetActive(on);
        if (m_Gap != null && m_Gap.sceneObject.activeSelf != on) m_Gap.sceneObject.SetActive(on);
    }

    protected override void FrameTick()
    {
        var run = m_Run;
        if (run != null && m_Track == null) m_Track = m_Source?.Invoke();
        if (run == null || m_Track == null || m_Figure == null || m_Track.count == 0 || !run.gameStarted || !RunRecorder.Of(world).recording) { Show(false); return; }
        int frame = m_Track.At(m_Clock.steps);
        gap = m_Track.distance[frame] - run.worldDistance;
        bool inSight = gap > -SightBehind && gap < SightAhead && run.characterController.currentLife > 0;
        Show(inSight);
        if (!inSight) return;
        var me = run.characterController.character != null ? run.characterController.character.transform : run.characterController.transform;
        m_Figure.transform.position = new Vec3(m_Track.x[frame], m_Track.y[frame], me.position.Z + gap);
        m_Figure.transform.rotation = Quat.Identity;
        Animate(m_Track.pose[frame]);
        ShowGap();
    }

    void Animate(GhostTrack.Pose pose)
    {
        if (pose == m_Shown || m_Animator == null) return;
        m_Shown = pose;
        m_Animator.SetBool(s_Moving, (pose & GhostTrack.Pose.Moving) != 0);
        m_Animator.SetBool(s_Jumping, (pose & GhostTrack.Pose.Jumping) != 0);
        m_Animator.SetBool(s_Sliding, (pose & GhostTrack.Pose.Sliding) != 0);
        m_Animator.SetBool(s_Dead, (pose & GhostTrack.Pose.Dead) != 0);
    }

    void ShowGap()
    {
        if (m_Gap == null) return;
        int metres = (int)MathF.Round(gap);
        if (metres == m_ShownGap) return;
        m_ShownGap = metres;
        int n = Localization.current.Format(m_GapText, "replay.ghost", new TextArgs(TextArg.Int(metres)));
        m_Gap.SetText(m_GapText.AsSpan(0, n));
    }
}
