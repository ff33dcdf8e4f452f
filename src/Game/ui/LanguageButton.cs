
namespace HordeRunner.Game.UI;

/// <summary>The settings row's button: shows the language in use by its own name and, pressed (mouse,
/// Enter or the pad's A), switches to the next one.</summary>
public class LanguageButton : Component
{
    /// <summary>The label that shows the language's name (not translated: each language's own name).</summary>
    [Required] public Label nameLabel;

    int m_Shown;

    public void Next() => Languages.Choose(Languages.Next());
    public void Previous() => Languages.Choose(Languages.Next(-1));

    protected override void OnEnable() => Show();
    protected override void FrameTick() => Show();

    void Show()
    {
        var loc = Localization.current;
        if (m_Shown == loc.version || nameLabel == null) return;
        m_Shown = loc.version;
        nameLabel.text = loc.table.name;
    }
}
