namespace HordeRunner.Engine.Animations;

/// <summary>A procedural pose a state can show: a curve registered under a name with
/// <see cref="PoseLibrary.Register"/>. The default value is the rest pose, which turns nothing.</summary>
public readonly struct ProceduralPose : IEquatable<ProceduralPose>
{
    internal readonly int id;
    internal ProceduralPose(int id) => this.id = id;

    public static ProceduralPose Rest => default;
    public string name => PoseLibrary.NameOf(this);

    public bool Equals(ProceduralPose other) => id == other.id;
    public override bool Equals(object obj) => obj is ProceduralPose p && p.id == id;
    public override int GetHashCode() => id;
    public static bool operator ==(ProceduralPose a, ProceduralPose b) => a.id == b.id;
    public static bool operator !=(ProceduralPose a, ProceduralPose b) => a.id != b.id;
    public override string ToString() => name;
}

/// <summary>Computes a pose at <paramref name="phase"/> (0..1 of one pass of the state); the frame
/// arrives zeroed.</summary>
public delegate void PoseFormula(float phase, ref PoseFrame frame);

/// <summary>Offsets from the rest pose, as Euler degrees per part. The root rotation and offset
/// move the whole figure around its pivot (hips, or body when there are no hips); the offset is
/// in model heights.</summary>
public struct PoseFrame
{
    public Vec3 rootOffset, root, body, head, armL, armR, legL, legR;

    public static PoseFrame Lerp(in PoseFrame a, in PoseFrame b, float t) => new()
    {
        rootOffset = ExactMath.Lerp(a.rootOffset, b.rootOffset, t),
        root = ExactMath.Lerp(a.root, b.root, t),
        body = ExactMath.Lerp(a.body, b.body, t),
        head = ExactMath.Lerp(a.head, b.head, t),
        armL = ExactMath.Lerp(a.armL, b.armL, t),
        armR = ExactMath.Lerp(a.armR, b.armR, t),
        legL = ExactMath.Lerp(a.legL, b.legL, t),
        legR = ExactMath.Lerp(a.legR, b.legR, t),
    };
}

/// <summary>The named procedural poses. The engine knows only "Rest"; a game registers its own
/// curves once, before content names them, and content finds them by name (any letter case).</summary>
public static class PoseLibrary
{
    static readonly object s_Gate = new();
    sealed record Table(string[] names, PoseFormula[] formulas);
    // Replaced whole under the lock, so a reader on another world's thread sees a complete pair.
    static volatile Table s_Table = new(new[] { "Rest" }, new PoseFormula[] { null });

    /// <summary>Registers <paramref name="formula"/> under <paramref name="name"/>. The same pair again is
    /// the pose already made; another formula under a taken name is a programming error.</summary>
    public static ProceduralPose Register(string name, PoseFormula formula)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(formula);
        lock (s_Gate)
        {
            var (names, formulas) = s_Table;
            int at = IndexOf(names, name);
            if (at >= 0)
            {
                if (formulas[at] == formula) return new ProceduralPose(at);
                throw new InvalidOperationException($"pose '{name}' is already registered");
            }
            var n = new string[names.Length + 1];
            var f = new PoseFormula[names.Length + 1];
            names.CopyTo(n, 0); formulas.CopyTo(f, 0);
            n[^1] = name; f[^1] = formula;
            s_Table = new Table(n, f);
            return new ProceduralPose(names.Length);
        }
    }

    /// <summary>The pose registered under <paramref name="name"/>, in any letter case.</summary>
    public static bool TryFind(string name, out ProceduralPose pose)
    {
        int at = name == null ? -1 : IndexOf(s_Table.names, name);
        pose = at >= 0 ? new ProceduralPose(at) : ProceduralPose.Rest;
        return at >= 0;
    }

    /// <summary>Every registered pose, "Rest" first.</summary>
    public static IReadOnlyList<ProceduralPose> all
    {
        get
        {
            int n = s_Table.names.Length;
            var list = new ProceduralPose[n];
            for (int i = 0; i < n; i++) list[i] = new ProceduralPose(i);
            return list;
        }
    }

    internal static string NameOf(ProceduralPose pose)
    {
        var names = s_Table.names;
        return (uint)pose.id < (uint)names.Length ? names[pose.id] : "Rest";
    }

    /// <summary>The pose at <paramref name="phase"/> (0..1 of one pass of the state).</summary>
    public static void Evaluate(ProceduralPose pose, float phase, out PoseFrame f)
    {
        f = default;
        var formulas = s_Table.formulas;
        if ((uint)pose.id < (uint)formulas.Length) formulas[pose.id]?.Invoke(phase, ref f);
    }

    static int IndexOf(string[] names, string name)
    {
        for (int i = 0; i < names.Length; i++)
            if (string.Equals(names[i], name, StringComparison.OrdinalIgnoreCase)) return i;
        return -1;
    }
}

/// <summary>Helpers for writing pose curves. Angles follow the left-handed frame: a positive x
/// rotation tips the top of a part forward (+z), so a hanging limb swings forward with a negative one.</summary>
public static class PoseMath
{
    public const float Tau = MathF.PI * 2f;

    /// <summary>A hanging limb swung forward.</summary>
    public static Vec3 Swing(float forwardDeg) => new(-forwardDeg, 0, 0);
    /// <summary>An upright part leant forward.</summary>
    public static Vec3 Lean(float forwardDeg) => new(forwardDeg, 0, 0);
    public static float Bump(float t) => MathF.Sin(MathF.PI * MathX.Clamp01(t));
    public static float EaseOut(float t) { t = MathX.Clamp01(t); return 1f - (1f - t) * (1f - t); }
}
