namespace HordeRunner.Engine.Animations;

/// <summary>One authored key of a state's pose: a named moment (take-off, tuck, landing …) at a
/// normalized time of the state, with offsets from the rest pose like <see cref="PoseFrame"/>.</summary>
public sealed class PoseKey
{
    public string name;
    /// <summary>0..1 of one pass of the state.</summary>
    public float time;
    public Vec3 rootOffset, root, body, head, armL, armR, legL, legR;

    internal PoseFrame frame => new()
    {
        rootOffset = rootOffset, root = root, body = body, head = head,
        armL = armL, armR = armR, legL = legL, legR = legR,
    };
}

/// <summary>The keys of one state, ready to sample: a smooth curve through every key (Hermite
/// segments with tangents taken from the neighbouring keys), flat at the ends of a one-shot state
/// so it settles into its first and last keys, wrapping round for a looping one.</summary>
internal sealed class PoseCurve
{
    readonly float[] m_Times;
    readonly PoseFrame[] m_Frames;
    readonly PoseFrame[] m_Tangents;
    readonly bool m_Loop;
    public readonly string[] names;

    public int count => m_Times.Length;

    public PoseCurve(List<PoseKey> keys, bool loop)
    {
        var sorted = keys.OrderBy(k => k.time).ToArray();
        int n = sorted.Length;
        m_Loop = loop && n > 1;
        m_Times = new float[n]; m_Frames = new PoseFrame[n]; m_Tangents = new PoseFrame[n]; names = new string[n];
        for (int i = 0; i < n; i++) { m_Times[i] = MathX.Clamp01(sorted[i].time); m_Frames[i] = sorted[i].frame; names[i] = sorted[i].name; }
        for (int i = 0; i < n; i++)
        {
            bool first = i == 0, last = i == n - 1;
            if (!m_Loop && (first || last)) continue;   // zero slope: the pose eases into its end keys
            int p = first ? n - 1 : i - 1, q = last ? 0 : i + 1;
            float tp = m_Times[p] - (first ? 1f : 0f), tq = m_Times[q] + (last ? 1f : 0f);
            float span = tq - tp;
            if (span > 1e-5f) m_Tangents[i] = Combine(m_Frames[q], 1f / span, m_Frames[p], -1f / span);
        }
    }

    public void Evaluate(float phase, out PoseFrame f)
    {
        int n = m_Times.Length;
        if (n == 0) { f = default; return; }
        if (n == 1) { f = m_Frames[0]; return; }
        int i; float t0, t1;
        if (phase < m_Times[0] || phase >= m_Times[n - 1])
        {
            if (!m_Loop) { f = phase < m_Times[0] ? m_Frames[0] : m_Frames[n - 1]; return; }
            // The wrap-round segment, from the last key to the first of the next pass.
            i = n - 1; t0 = m_Times[n - 1]; t1 = m_Times[0] + 1f;
            if (phase < m_Times[0]) phase += 1f;
        }
        else
        {
            i = 0;
            while (phase >= m_Times[i + 1]) i++;
            t0 = m_Times[i]; t1 = m_Times[i + 1];
        }
        int j = i + 1 < n ? i + 1 : 0;
        float d = t1 - t0;
        float s = d > 1e-6f ? (phase - t0) / d : 1f;
        float s2 = s * s, s3 = s2 * s;
        float h00 = 2f * s3 - 3f * s2 + 1f, h10 = (s3 - 2f * s2 + s) * d, h01 = -2f * s3 + 3f * s2, h11 = (s3 - s2) * d;
        f = Combine(m_Frames[i], h00, m_Tangents[i], h10, m_Frames[j], h01, m_Tangents[j], h11);
    }

    static PoseFrame Combine(in PoseFrame a, float wa, in PoseFrame b, float wb) => Combine(a, wa, b, wb, default, 0f, default, 0f);

    static PoseFrame Combine(in PoseFrame a, float wa, in PoseFrame b, float wb, in PoseFrame c, float wc, in PoseFrame d, float wd) => new()
    {
        rootOffset = a.rootOffset * wa + b.rootOffset * wb + c.rootOffset * wc + d.rootOffset * wd,
        root = a.root * wa + b.root * wb + c.root * wc + d.root * wd,
        body = a.body * wa + b.body * wb + c.body * wc + d.body * wd,
        head = a.head * wa + b.head * wb + c.head * wc + d.head * wd,
        armL = a.armL * wa + b.armL * wb + c.armL * wc + d.armL * wd,
        armR = a.armR * wa + b.armR * wb + c.armR * wc + d.armR * wd,
        legL = a.legL * wa + b.legL * wb + c.legL * wc + d.legL * wd,
        legR = a.legR * wa + b.legR * wb + c.legR * wc + d.legR * wd,
    };
}
