
namespace HordeRunner.Game.Characters;

/// <summary>What the runner picked up that the banner announces: a banked premium pickup, a power-up
/// about to start. One per world; the contact handler raises, the banner listens while it is shown.</summary>
[WorldService]
public sealed class PickupMessages
{
    public event Action<MessageController.Type, string> premium;
    public event Action<MessageController.Type, Consumable> powerup;

    internal void AnnouncePremium() => premium?.Invoke(MessageController.Type.PREMIUM, "");
    internal void AnnouncePowerup(Consumable consumable) => powerup?.Invoke(MessageController.Type.POWERUP, consumable);
}
