using System.Collections;

namespace HordeRunner.Game.Powerups;

/// <summary>Hits are ignored while it runs; the character blinks for its duration.</summary>
public class Invincibility : Consumable
{
    public override ConsumableType GetConsumableType() => ConsumableType.INVINCIBILITY;

    public override IEnumerator Started(CharacterInputController c)
    {
        yield return base.Started(c);
        c.characterCollider.SetInvincible(GetDuration());
    }

    public override void Tick(CharacterInputController c)
    {
        base.Tick(c);
        // A shorter timer (a revive's) ending meanwhile must not cut this one short.
        c.characterCollider.SetInvincibleExplicit(true);
    }

    public override void Ended(CharacterInputController c)
    {
        base.Ended(c);
        c.characterCollider.SetInvincibleExplicit(false);
    }
}
