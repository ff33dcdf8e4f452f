namespace HordeRunner.Game;

/// <summary>One more life, taken at once; never fired from the inventory button.</summary>
public class ExtraLife : Consumable
{
    public override ConsumableType GetConsumableType() => ConsumableType.EXTRALIFE;
    public override bool CanBeUsed(CharacterInputController c) => false;

    public override System.Collections.IEnumerator Started(CharacterInputController c)
    {
        c.currentLife += 1;
        var it = base.Started(c);
        while (it.MoveNext()) yield return it.Current;
    }
}
