
namespace HordeRunner.Game.Powerups;

/// <summary>Pulls the ordinary coins of every lane in a thin box around the character towards it.</summary>
public class CoinMagnet : Consumable
{
    protected readonly Vec3 k_HalfExtentsBox = new(20.0f, 1.0f, 1.0f);
    protected const int k_LayerMask = 1 << 8;
    protected Collider[] returnColls = new Collider[20];

    public override ConsumableType GetConsumableType() => ConsumableType.COIN_MAG;

    public override void Tick(CharacterInputController c)
    {
        base.Tick(c);
        var collider = c.characterCollider;
        if (collider == null) return;
        var t = collider.transform;
        int n = c.world.physics.OverlapBox(t.position, k_HalfExtentsBox, t.rotation, returnColls, k_LayerMask);
        var pulled = collider.magnetCoins;
        for (int i = 0; i < n; i++)
        {
            var obj = returnColls[i].sceneObject;
            returnColls[i] = null;
            var coin = obj.GetComponent<Coin>();
            // Premium pickups are never pulled; a coin already on its way is not taken twice.
            if (coin == null || coin.isPremium || pulled.Contains(obj)) continue;
            obj.transform.SetParent(c.transform, true);
            pulled.Add(obj);
        }
    }
}
