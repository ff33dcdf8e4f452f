
namespace HordeRunner.Game.App;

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
        progressBarLabel.SetKey("curtain.loading", percent);
    }

    /// <summary>The game cannot go on: the label says why instead of a percentage.</summary>
    public void ShowError(string reason)
    {
        m_ShownPercent = -1;
        if (progressBarLabel == null) return;
        // The reason names files and can be long: lines of a readable width, in a smaller size.
        progressBarLabel.fontSize = Math.Min(progressBarLabel.fontSize, 20f);
        // The reason names files, as the log does, and stays as the log has it.
        progressBarLabel.text = Wrap(Localization.current.Format("curtain.cannot_start", TextArg.Plain(reason)), 90);
    }

    static string Wrap(string text, int width)
    {
        var sb = new System.Text.StringBuilder(text.Length + 8);
        int line = 0;
        foreach (var word in text.Split(' '))
        {
            if (line > 0 && line + 1 + word.Length > width) { sb.Append('\n'); line = 0; }
            else if (line > 0) { sb.Append(' '); line++; }
            sb.Append(word);
            line += word.Length;
        }
        return sb.ToString();
    }
}
