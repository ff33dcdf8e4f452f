
namespace HordeRunner.Game.UI;

/// <summary>The icon of one active power-up on the run screen, with a radial bar that empties as
/// the power-up runs out and fills again when a second pickup restarts it.</summary>
public class PowerupIcon : Component
{
    public Consumable linkedConsumable;
    public Image icon;
    /// <summary>The draining bar: a radial-filled image whose fill goes from 1 to 0.</summary>
    public Image slider;

    protected override void OnFirstFrame()
    {
        if (icon != null && linkedConsumable != null) icon.sprite = linkedConsumable.icon;
        UpdateBar();
    }

    protected override void FrameTick() => UpdateBar();

    void UpdateBar()
    {
        if (slider == null || linkedConsumable == null) return;
        float duration = linkedConsumable.GetDuration();
        float left = duration > 0f ? 1f - linkedConsumable.timeActive / duration : 0f;
        slider.fillAmount = Math.Clamp(left, 0f, 1f);
    }
}
