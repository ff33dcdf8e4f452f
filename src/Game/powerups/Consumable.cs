namespace HordeRunner.Game;

/// <summary>Base of the timed power-ups; each template carries one.</summary>
public abstract partial class Consumable
{
    public abstract ConsumableType GetConsumableType();
}
