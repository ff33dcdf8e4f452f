using HordeRunner.Engine.Audio;

namespace HordeRunner.Game.Tests.Screens.GameRun;

/// <summary>What a pickup gives back in the shipped run: each running power-up its own draining timer
/// in the HUD, and coins and premium each their own sound the moment they are picked up.</summary>
public sealed class PickupFeedbackTests : IDisposable
{
    readonly RunScreenKit m_Kit = new RunScreenKit().ToMenu();
    public void Dispose() => m_Kit.Dispose();

    World world => m_Kit.host.world;

    [Fact]
    public void Each_running_power_up_shows_its_own_draining_timer_in_the_hud()
    {
        m_Kit.StartRun();
        var zone = m_Kit.Hud("WholeUI/PowerupZone").GetComponent<UIRect>().screenRect;
        var taken = new Dictionary<Consumable.ConsumableType, Consumable>();
        foreach (var key in new[] { "CoinMagnet", "Score2Multiplier", "Invincibility" })
        {
            var c = world.Instantiate(world.content.LoadTemplate(key), Vec3.Zero, Quat.Identity).GetComponent<Consumable>();
            taken[c.GetConsumableType()] = c;
            m_Kit.character.UseConsumable(c);
        }
        m_Kit.host.Step(3);

        PowerupIcon IconOf(Consumable.ConsumableType type) => m_Kit.game.powerupIcons
            .SingleOrDefault(i => i.sceneObject.activeInHierarchy && i.linkedConsumable?.GetConsumableType() == type);
        var rects = new List<(Consumable.ConsumableType, RectF)>();
        foreach (var (type, c) in taken)
        {
            var icon = IconOf(type);
            Assert.True(icon != null, $"no timer shows for the running {type}");
            Assert.Same(c.icon, icon.icon.sprite);
            Assert.InRange(icon.slider.fillAmount, 0.95f, 1f);
            var r = icon.GetComponent<UIRect>().screenRect;
            Assert.True(r.x >= zone.x - 1 && r.xMax <= zone.xMax + 1 && r.y >= zone.y - 1 && r.yMax <= zone.yMax + 1, $"{type}'s timer at {r} is out of the power-up row {zone}");
            foreach (var (other, o) in rects) Assert.False(r.Overlaps(o), $"the timers of {type} and {other} are drawn over each other");
            rects.Add((type, r));
        }

        // Each drains over its own duration; the shortest goes first, the others stay.
        m_Kit.host.StepSeconds(4f);
        foreach (var (type, c) in taken)
        {
            float left = 1f - 4.05f / c.GetDuration();
            Assert.InRange(IconOf(type).slider.fillAmount, left - 0.01f, left + 0.01f);
        }
        var shortest = taken.Values.OrderBy(c => c.GetDuration()).First();
        m_Kit.host.StepSeconds(shortest.GetDuration() - 4f + 0.5f);
        Assert.Null(IconOf(shortest.GetConsumableType()));
        Assert.All(taken.Keys.Where(t => t != shortest.GetConsumableType()), t => Assert.NotNull(IconOf(t)));
    }

    [Theory]
    [InlineData("Coin", "sfx_coin")]
    [InlineData("Premium", "sfx_premium")]
    public void A_coin_and_a_premium_pickup_each_sound_their_own_sound(string template, string sound)
    {
        m_Kit.StartRun();
        var runner = m_Kit.character;
        var contacts = runner.characterCollider;
        var clip = template == "Coin" ? contacts.coinSound : contacts.premiumSound;
        Assert.Equal(sound, clip?.name);
        var audio = AudioSystem.For(world);
        int coins = runner.coins, premium = runner.premium;
        // Laid in the runner's lane a few metres ahead, as the track lays them.
        world.Instantiate(world.content.LoadTemplate(template), runner.transform.position + new Vec3(0, 0.5f, 4f), Quat.Identity).SetActive(true);
        m_Kit.host.StepUntil(() => runner.coins > coins || runner.premium > premium, 3, "the pickup");
        Assert.Equal(template == "Coin", runner.coins > coins);
        Assert.True(audio.OneShotsOf(clip) > 0, $"{sound} does not sound as the {template.ToLowerInvariant()} is picked up");
        var other = template == "Coin" ? contacts.premiumSound : contacts.coinSound;
        Assert.Equal(0, audio.OneShotsOf(other));
    }
}
