using System.Collections;

namespace HordeRunner.Game.Powerups;

/// <summary>One more life, counted the moment it starts. The inventory button never fires it: the
/// character spends one held in reserve by itself when it is hit.</summary>
public class ExtraLife : Consumable
{
    public override ConsumableType GetConsumableType() => ConsumableType.EXTRALIFE;

    public override bool CanBeUsed(CharacterInputController c) => false;

    public override IEnumerator Started(CharacterInputController c)
    {
        c.currentLife += 1;
        yield return base.Started(c);
    }
}
