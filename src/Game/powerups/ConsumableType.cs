namespace HordeRunner.Game.Powerups;

public abstract partial class Consumable : HordeRunner.Engine.Core.Component
{
    /// <summary>Power-up kinds; stored as an int in the save file.</summary>
    public enum ConsumableType
    {
        NONE = 0,
        COIN_MAG = 1,
        SCORE_MULTIPLAYER = 2,
        INVINCIBILITY = 3,
        EXTRALIFE = 4,
        MAX_COUNT = 5,
    }
}
