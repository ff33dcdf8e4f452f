
namespace HordeRunner.Game.UI;

/// <summary>A power-up picture with a count beside it; the screens that use it fill both.</summary>
public class ConsumableIcon : Component
{
    public Label numberTxt;
    public Image iconImg;
}
