
namespace HordeRunner.Game.Tests.Powerups;

public class CoinMagnetTests : IDisposable
{
    readonly PowerupKit p = new();
    public void Dispose() => p.Dispose();

    SceneObject Coin(Vec3 at, bool premium = false)
    {
        var o = new SceneObject(premium ? "Premium" : "Coin") { layer = 8 };
        var box = o.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vec3(0.4f);
        o.AddComponent<Coin>().isPremium = premium;
        return p.world.Instantiate(o, at, Quat.Identity);
    }

    [Fact]
    public void Pulls_ordinary_coins_of_every_lane_within_reach_never_premium_never_twice()
    {
        var hero = p.kit.contact.transform.position;
        var left = Coin(hero + new Vec3(-1, 0, 0.9f));
        var centre = Coin(hero + new Vec3(0, 0, -1.1f));
        var right = Coin(hero + new Vec3(1, 0, 0.5f));
        var ahead = Coin(hero + new Vec3(0, 0, 3f));
        var above = Coin(hero + new Vec3(0, 2.5f, 0));
        var premium = Coin(hero + new Vec3(0, 0, 0.5f), premium: true);
        p.kit.Step(5);

        var magnet = p.Make<CoinMagnet>(5f);
        p.character.UseConsumable(magnet);
        p.Frame();
        // The second frame lets the magnet meet the pulled coins again; a count still at 3 shows
        // that none was added twice.
        p.Frame();

        var pulled = p.kit.contact.magnetCoins;
        Assert.Equal(3, pulled.Count);
        Assert.Contains(left, pulled);
        Assert.Contains(centre, pulled);
        Assert.Contains(right, pulled);
        Assert.DoesNotContain(premium, pulled);
        Assert.DoesNotContain(ahead, pulled);
        Assert.DoesNotContain(above, pulled);
        // A pulled coin becomes a child of the character, so it travels along.
        Assert.Same(p.character.transform, left.transform.parent);
    }
}
