
namespace HordeRunner.Game.UI;

/// <summary>A full-screen tint that flashes when the running character loses a life and fades out.</summary>
public sealed class HitFlash : Component
{
    [Dependency(optional = true)] readonly TrackManager m_Track;
    public Image image;
    public Color flashColor = new(1f, 0.25f, 0.15f, 0.45f);
    public float duration = 0.35f;
    int m_Lives = -1;
    float m_Left;

    public float opacity => image != null ? image.color.a : 0f;

    protected override void FrameTick()
    {
        var c = m_Track?.characterController;
        int lives = c != null ? c.currentLife : -1;
        if (m_Lives >= 0 && lives >= 0 && lives < m_Lives) m_Left = duration;
        m_Lives = lives;
        if (image == null) return;
        if (m_Left > 0f) m_Left = MathF.Max(0f, m_Left - Time.unscaledDeltaTime);
        float t = duration > 0f ? m_Left / duration : 0f;
        var col = flashColor;
        col.a = flashColor.a * t * t;
        image.color = col;
        // Nothing to draw between flashes: an invisible full-screen quad would still cost a draw.
        bool on = col.a > 0.001f;
        if (image.enabled != on) image.enabled = on;
    }
}
