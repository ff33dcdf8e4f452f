namespace HordeRunner.Engine.Animations;

/// <summary>Moves the named parts of a blocky model ("Hips", "Body", "Head", "ArmL", "ArmR",
/// "LegL", "LegR", found anywhere below) to the pose of the current animation state, blending
/// from the previous state's pose during a transition. Each part's origin should sit at its
/// joint (neck, shoulder, hip) so rotations swing the limb. Poses are offsets from the rest
/// pose captured on the first frame, so any blend back ends exactly at rest.</summary>
public sealed class ProceduralPoser : Component
{
    public static readonly string[] PartNames = { "Hips", "Body", "Head", "ArmL", "ArmR", "LegL", "LegR" };
    const int Hips = 0, Body = 1;

    public int layer;
    /// <summary>Model height in units for the pose offsets; 0 takes twice the pivot's rest height.</summary>
    public float height;
    /// <summary>Optional float parameter that leans the whole figure sideways (for example lane switching).</summary>
    public string leanParameter;
    public float leanDegrees = 12f;
    /// <summary>Parameter value that gives the full lean.</summary>
    public float leanRange = 1f;

    Animator m_Animator;
    Animation m_Clips;
    // The rest pose is captured once, before any posing: a copy of a posed model takes it over.
    [CarriedToCopies] Transform[] m_Parts;
    [CarriedToCopies] Vec3[] m_RestPos;
    [CarriedToCopies] Quat[] m_RestRot;
    [CarriedToCopies] bool[] m_FollowsPivot;
    [CarriedToCopies] int m_Pivot = -1;
    [CarriedToCopies] float m_Height = 1.8f;
    int m_LeanHash;
    string m_LeanName;
    // The last pose shown (before the lean), the pose the last frame's blend started from with its
    // weight, and what a blend that cut into another starts from.
    PoseFrame m_Shown, m_LastStart, m_CutFrom;
    float m_LastWeight, m_CutWeight;
    bool m_WasBlending, m_Cut;
    int m_Blend;
    float m_Lean;
    bool m_HasLean;
    const float k_LeanLag = 0.08f;

    public bool hasCapturedRest => m_Pivot >= 0;
    public Transform GetPart(string partName) { Capture(); int i = Array.IndexOf(PartNames, partName); return i < 0 ? null : m_Parts[i]; }

    protected internal override void OnEnable()
    {
        m_Animator = GetComponent<Animator>();
        m_Clips = GetComponent<Animation>();
        if (m_Animator != null) m_Animator.m_Poser = this;
        if (m_Clips != null) m_Clips.m_Poser = this;
    }

    protected internal override void OnFirstFrame() => Capture();

    protected internal override void OnDisable()
    {
        if (m_Animator != null && m_Animator.m_Poser == this) m_Animator.m_Poser = null;
        if (m_Clips != null && m_Clips.m_Poser == this) m_Clips.m_Poser = null;
        m_WasBlending = m_HasLean = false;
        RestoreRest();
    }

    /// <summary>Finds the parts and records their rest placement, once.</summary>
    void Capture()
    {
        if (m_Pivot >= 0) return;
        int n = PartNames.Length;
        // A pooled copy handed out again keeps its buffers and fills them anew.
        if (m_Parts?.Length != n) m_Parts = new Transform[n];
        if (m_RestPos?.Length != n) m_RestPos = new Vec3[n];
        if (m_RestRot?.Length != n) m_RestRot = new Quat[n];
        if (m_FollowsPivot?.Length != n) m_FollowsPivot = new bool[n];
        for (int i = 0; i < n; i++)
        {
            var t = FindDeep(transform, PartNames[i]);
            m_Parts[i] = t;
            if (t == null) continue;
            m_RestPos[i] = t.localPosition; m_RestRot[i] = t.localRotation;
        }
        m_Pivot = m_Parts[Hips] != null ? Hips : Body;
        var pivot = m_Parts[m_Pivot];
        for (int i = 0; i < n; i++)
        {
            // Parts beside the pivot (same parent) are carried along by hand; parts below it follow anyway.
            var t = m_Parts[i];
            m_FollowsPivot[i] = t != null && pivot != null && i != m_Pivot && t.parent == pivot.parent;
        }
        m_Height = height > 0 ? height : pivot != null && pivot.localPosition.Y > 0.05f ? pivot.localPosition.Y * 2f : 1.8f;
    }

    static Transform FindDeep(Transform root, string partName)
    {
        for (int i = 0; i < root.childCount; i++)
        {
            var c = root.GetChild(i);
            if (c.sceneObject.name == partName) return c;
        }
        for (int i = 0; i < root.childCount; i++)
        {
            var found = FindDeep(root.GetChild(i), partName);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Puts every part back to its rest placement.</summary>
    public void RestoreRest()
    {
        if (m_Pivot < 0) return;
        for (int i = 0; i < m_Parts.Length; i++)
        {
            var t = m_Parts[i];
            if (t == null) continue;
            t.localPosition = m_RestPos[i]; t.localRotation = m_RestRot[i];
        }
    }

    /// <summary>Called by the animator (or clip player) after it evaluated a frame.</summary>
    internal void ApplyPose()
    {
        // The pose feeds nothing but the picture (and the look of a ragdoll taking it over).
        if (!isActiveAndEnabled || world.backends.unwatched) return;
        Capture();
        PoseFrame frame;
        if (m_Animator != null && m_Animator.isActiveAndEnabled
            && m_Animator.GetPoseState(layer, out var state, out float phase, out var from, out float fromPhase, out float w, out int blend, out bool cut))
        {
            state.EvaluatePose(phase, out frame);
            if (w < 1f)
            {
                if (blend != m_Blend)
                {
                    // A blend that cuts into another keeps the pose that one was fading out, frozen,
                    // mixed as it was with the state it was fading into, which goes on moving.
                    m_Blend = blend;
                    m_Cut = cut && m_WasBlending;
                    m_CutFrom = m_LastStart; m_CutWeight = m_LastWeight;
                }
                PoseFrame start;
                if (from != null) from.EvaluatePose(fromPhase, out start);
                else start = m_Shown;
                if (m_Cut) start = PoseFrame.Lerp(m_CutFrom, start, m_CutWeight);
                float sw = w * w * (3f - 2f * w);
                m_LastStart = start; m_LastWeight = sw; m_WasBlending = true;
                frame = PoseFrame.Lerp(start, frame, sw);
            }
            else m_WasBlending = false;
            m_Shown = frame;
            if (!ReferenceEquals(m_LeanName, leanParameter))
            {
                m_LeanName = leanParameter;
                m_LeanHash = string.IsNullOrEmpty(leanParameter) ? 0 : Animator.StringToHash(leanParameter);
            }
            if (m_LeanHash != 0)
            {
                // The lane changes at once; the lean follows it over a few frames instead of snapping.
                float target = MathX.Clamp(m_Animator.GetFloat(m_LeanHash) / leanRange, -1f, 1f);
                float dt = Time.deltaTime;
                m_Lean = m_HasLean ? m_Lean + (target - m_Lean) * MathX.Clamp01(dt / (k_LeanLag + dt)) : target;
                m_HasLean = true;
                frame.root.Z -= m_Lean * leanDegrees;
            }
        }
        else if (m_Clips != null && m_Clips.GetPoseState(out var clipPose, out float clipPhase))
            PoseLibrary.Evaluate(clipPose, clipPhase, out frame);
        else frame = default;
        Write(frame);
    }

    void Write(in PoseFrame f)
    {
        var pivot = m_Parts[m_Pivot];
        Quat rootRot = MathX.Euler(f.root);
        Vec3 rootPos = m_RestPos[m_Pivot] + f.rootOffset * m_Height;
        if (pivot != null)
        {
            pivot.localPosition = rootPos;
            Quat r = rootRot * m_RestRot[m_Pivot];
            if (m_Pivot == Body) r *= MathX.Euler(f.body);
            pivot.localRotation = r;
        }
        for (int i = 0; i < m_Parts.Length; i++)
        {
            var t = m_Parts[i];
            if (t == null || i == m_Pivot) continue;
            Quat delta = MathX.Euler(PartAngles(f, i));
            if (m_FollowsPivot[i])
            {
                t.localPosition = rootPos + MathX.Rotate(rootRot, m_RestPos[i] - m_RestPos[m_Pivot]);
                t.localRotation = rootRot * m_RestRot[i] * delta;
            }
            else
            {
                t.localPosition = m_RestPos[i];
                t.localRotation = m_RestRot[i] * delta;
            }
        }
    }

    static Vec3 PartAngles(in PoseFrame f, int part) => part switch
    {
        1 => f.body, 2 => f.head, 3 => f.armL, 4 => f.armR, 5 => f.legL, 6 => f.legR, _ => Vec3.Zero,
    };
}
