using HordeRunner.Engine;

namespace HordeRunner.Game;

/// <summary>The progress bar on the loading curtain.</summary>
public class Loader : Component
{
    public Slider progressBar;
    public Label progressBarLabel;
    float m_Value;
    int m_ShownPercent = -1;

    public float value => m_Value;

    public void SetValue(float v)
    {
        m_Value = v;
        if (progressBar != null) progressBar.value = v;
        int percent = (int)MathF.Floor(v * 100f);
        // The label changes only when the whole percent does, so a waiting bar formats nothing.
        if (percent == m_ShownPercent || progressBarLabel == null) return;
        m_ShownPercent = percent;
        progressBarLabel.text = string.Format("Loading... {0}%", percent);
    }

    /// <summary>The game cannot go on: the label says why instead of a percentage.</summary>
    public void ShowError(string reason)
    {
        m_ShownPercent = -1;
        if (progressBarLabel != null) progressBarLabel.text = "Cannot start the game: " + reason;
    }
}
