namespace HordeRunner.Engine.Tweens;

public enum Ease { Linear, InQuad, OutQuad, InOutQuad, InCubic, OutCubic, OutBack, InOutSine, OutElastic, OutBounce }

public enum LoopType { Restart, Yoyo }

/// <summary>Easing curves: progress 0–1 in, eased progress out (0 at 0, 1 at 1).</summary>
public static class Easing
{
    public static float Evaluate(Ease ease, float t)
    {
        if (t <= 0) return 0;
        // Pins the end exactly: the elastic formula alone would give about 1.0005 at 1.
        if (t >= 1) return 1;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return t * (2 - t);
            case Ease.InOutQuad: return t < 0.5f ? 2 * t * t : 1 - 2 * (1 - t) * (1 - t);
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { float u = 1 - t; return 1 - u * u * u; }
            case Ease.OutBack:
            {
                const float s = 1.70158f;
                float u = t - 1;
                // Overshoots before settling: t = 0.5 gives u = -0.5 and a result of about 1.088.
                return 1 + u * u * ((s + 1) * u + s);
            }
            case Ease.InOutSine: return 0.5f * (1 - MathF.Cos(MathF.PI * t));
            case Ease.OutElastic: return MathF.Pow(2, -10 * t) * MathF.Sin((t * 10 - 0.75f) * (2 * MathF.PI / 3)) + 1;
            case Ease.OutBounce: return Bounce(t);
            default: return t;
        }
    }

    /// <summary>
    /// Four parabolas that meet at 1, each dipping less than the one before. For t = 0.5 the second
    /// applies: t becomes about -0.045, giving 0.0156 + 0.75 = 0.7656.
    /// </summary>
    static float Bounce(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1 / d) return n * t * t;
        if (t < 2 / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
