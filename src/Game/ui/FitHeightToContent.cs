
namespace HordeRunner.Game.UI;

/// <summary>A panel as tall as what it shows: its children hang from its top edge, and the panel ends
/// a little below the lowest one switched on, so rows that appear later (a power-up, a theme, an
/// accessory to choose) make it grow and a new player's panel is not half empty.</summary>
[NeedsComponent(typeof(UIRect))]
public class FitHeightToContent : Component
{
    public float padding = 16f;
    public float minHeight = 120f;
    UIRect m_Rect;

    protected override void OnCreate() => m_Rect = GetComponent<UIRect>();

    protected override void OnEnable() => Fit();

    protected override void FrameTick() => Fit();

    public void Fit()
    {
        if (m_Rect == null) return;
        float bottom = 0f;
        var t = transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i).sceneObject;
            if (!child.activeSelf) continue;
            var r = child.GetComponent<UIRect>();
            // Only children hung from the top edge say how far down the content goes.
            if (r == null || r.anchorMin.Y < 0.999f || r.anchorMax.Y < 0.999f) continue;
            bottom = MathF.Max(bottom, -r.anchoredPosition.Y + r.sizeDelta.Y * r.pivot.Y);
        }
        float height = MathF.Max(minHeight, bottom + padding);
        var size = m_Rect.sizeDelta;
        if (MathF.Abs(size.Y - height) > 0.5f) m_Rect.sizeDelta = new Vec2(size.X, height);
    }
}
