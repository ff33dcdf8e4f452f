
namespace HordeRunner.Game.UI;

/// <summary>Makes the coin counter pop (grow, then settle) each time the running character's coins go up.</summary>
public sealed class CoinCounterPulse : Component
{
    [Dependency(optional = true)] readonly TrackManager m_Track;
    public float scale = 1.35f;
    public float duration = 0.18f;
    int m_Seen = -1;
    float m_Left;

    public float currentScale => transform.localScale.X;

    protected override void FrameTick()
    {
        var c = m_Track?.characterController;
        int coins = c != null ? c.coins : 0;
        if (m_Seen >= 0 && coins > m_Seen) m_Left = duration;
        m_Seen = coins;
        if (m_Left <= 0f) return;
        m_Left = MathF.Max(0f, m_Left - Time.unscaledDeltaTime);
        float t = m_Left / duration;
        float s = 1f + (scale - 1f) * t * t;
        transform.localScale = new Vec3(s, s, 1f);
    }
}
