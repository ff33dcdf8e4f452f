using System.Globalization;

namespace HordeRunner.Game.Rewards;

/// <summary>One slot of the wheel: the reward it pays, its picture and its "x{0}" label.</summary>
public class RuletteSlot : Component
{
    public Image image;
    public Label text;

    public RouletteController.Type rewardType { get; private set; }
    public int rewardValue { get; private set; }

    public void Init(RouletteController.Type type, int value, Sprite sprite, Color color)
    {
        rewardType = type;
        rewardValue = value;
        if (image != null)
        {
            image.sprite = sprite;
            image.color = color;
        }
        text?.SetKey("wheel.slot", value);
    }
}
