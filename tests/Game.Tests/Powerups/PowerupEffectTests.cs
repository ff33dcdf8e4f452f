
namespace HordeRunner.Game.Tests.Powerups;

public class PowerupEffectTests : IDisposable
{
    readonly PowerupKit p = new();
    public void Dispose() => p.Dispose();

    [Fact]
    public void The_double_multiplier_doubles_once_and_is_gone_when_it_ends()
    {
        p.Frame();
        int plain = p.probe.multiplier;
        Assert.Equal(1, plain);
        var doubler = p.Make<Score2Multiplier>(1f);
        p.character.UseConsumable(doubler);
        p.Frame();
        Assert.Equal(2 * plain, p.probe.multiplier);
        p.Seconds(1.1f);
        Assert.Empty(p.character.consumables);
        Assert.Equal(plain, p.probe.multiplier);
    }

    [Theory]
    // How the doubler stops before its shipped effect has arrived: the character's death, or its own end.
    [InlineData("death")]
    [InlineData("ended")]
    [InlineData("none")]
    public void A_doubler_that_ends_before_its_effect_arrives_leaves_no_doubling_behind(string end)
    {
        p.world.UseContent(new ContentFolder(Application.contentPath));
        p.Frame();
        var doubler = p.Make<Score2Multiplier>(5f);
        doubler.ActivatedParticleReference = new AssetReference("Score2MultiplierEffect");
        p.character.UseConsumable(doubler);
        if (end == "death") p.character.CleanConsumable();
        else if (end == "ended") doubler.Ended(p.character);
        p.Seconds(0.5f);
        Assert.Equal(end == "none" ? 2 : 1, p.probe.multiplier);
        // Nor in a later run.
        p.Seconds(6f);
        Assert.Equal(1, p.probe.multiplier);
    }

    [Fact]
    public void A_second_doubler_extends_the_first_instead_of_stacking()
    {
        var first = p.Make<Score2Multiplier>(1f);
        p.character.UseConsumable(first);
        p.Seconds(0.8f);
        var second = p.Make<Score2Multiplier>(1f);
        p.character.UseConsumable(second);
        p.Frame();
        Assert.Equal(2, p.probe.multiplier);
        Assert.Single(p.character.consumables);
        // The second pickup resets the first one's clock, leaving at most the single frame just
        // run.
        Assert.InRange(first.timeActive, 0f, 0.05f);
        // Still running past the first pickup's end.
        p.Seconds(0.5f);
        Assert.True(first.active);
        Assert.Equal(2, p.probe.multiplier);
    }

    [Fact]
    public void An_extra_life_counts_at_once_and_never_fires_from_the_inventory()
    {
        p.character.currentLife = 1;
        var life = p.Make<ExtraLife>(0.1f, sound: "life");
        p.character.UseConsumable(life);
        // Checked without a frame in between: the life is granted on use, not by a tick.
        Assert.Equal(2, p.character.currentLife);

        var held = p.Make<ExtraLife>();
        p.character.inventory = held;
        Assert.False(held.CanBeUsed(p.character));
        // An item that cannot be used stays in the inventory, and using it changes nothing.
        p.character.UseInventory();
        Assert.Same(held, p.character.inventory);
        Assert.Equal(2, p.character.currentLife);
    }

    [Fact]
    public void Invincibility_holds_for_its_whole_duration_and_clears_at_its_end()
    {
        var inv = p.Make<Invincibility>(1f);
        p.character.UseConsumable(inv);
        p.Frame();
        Assert.True(p.kit.contact.invincible);
        // A shorter timer (as after a revive) ending meanwhile does not cut it short.
        p.kit.contact.SetInvincible(0.2f);
        p.Seconds(0.5f);
        Assert.True(p.kit.contact.invincible);
        // The short timer ran out during the previous half second; now 1.1 seconds have passed,
        // beyond the full duration of 1.
        p.Seconds(0.6f);
        Assert.False(p.kit.contact.invincible);
    }

    [Fact]
    public void When_one_power_up_ends_a_still_running_one_takes_the_sound_back()
    {
        var magnet = p.Make<CoinMagnet>(5f, sound: "magnet");
        var inv = p.Make<Invincibility>(1f, sound: "shield");
        p.character.UseConsumable(magnet);
        p.character.UseConsumable(inv);
        // Both share one audio source, and the power-up used last owns it.
        Assert.Same(inv.activatedSound, p.source.clip);
        p.Seconds(1.2f);
        Assert.DoesNotContain(inv, p.character.consumables);
        Assert.Same(magnet.activatedSound, p.source.clip);
        Assert.True(p.source.isPlaying);
        // After 5.2 seconds the magnet has ended too; with nobody left to take the source over, it
        // stops.
        p.Seconds(4f);
        Assert.Empty(p.character.consumables);
        Assert.False(p.source.isPlaying);
    }
}
