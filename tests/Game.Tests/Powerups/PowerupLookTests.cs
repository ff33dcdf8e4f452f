using HordeRunner.Game.Tests.Screens.GameRun;

namespace HordeRunner.Game.Tests.Powerups;

/// <summary>The shipped invincibility, magnet and score multiplier show on the running character: a see-through glow or
/// field that moves while the power-up runs, costs nothing per frame, and is gone when it ends.</summary>
public sealed class PowerupLookTests : IDisposable
{
    readonly RunScreenKit m_Kit = new RunScreenKit().ToMenu();
    public void Dispose() => m_Kit.Dispose();

    List<PowerupAura> Worn()
    {
        var list = new List<PowerupAura>();
        m_Kit.character.sceneObject.GetComponentsInChildren(list);
        return list;
    }

    [Theory]
    [InlineData("Invincibility", 3)]
    [InlineData("CoinMagnet", 4)]
    [InlineData("Score2Multiplier", 2)]
    public void The_power_up_is_worn_as_a_moving_see_through_glow_while_it_runs_and_gone_after(string template, int pieces)
    {
        m_Kit.StartRun();
        var world = m_Kit.host.world;
        var c = world.Instantiate(world.content.LoadTemplate(template), Vec3.Zero, Quat.Identity).GetComponent<Consumable>();
        Assert.Empty(Worn());
        m_Kit.character.UseConsumable(c);
        m_Kit.host.StepUntil(() => Worn().Count > 0, 2, "the effect on the character");

        var worn = Worn();
        Assert.Equal(pieces, worn.Count);
        var first = worn.Select(a => (a.transform.position - m_Kit.character.transform.position, a.transform.lossyScale, a.alpha)).ToList();
        var seenAlpha = new float[pieces];
        // First frames of a new kind of component and effect set up once; then nothing is allocated.
        m_Kit.host.Step(10);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < 60; f++)
        {
            m_Kit.host.Step();
            for (int i = 0; i < pieces; i++) seenAlpha[i] = MathF.Max(seenAlpha[i], worn[i].alpha);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        for (int i = 0; i < pieces; i++)
        {
            var a = worn[i];
            Assert.True(a.meshRenderer.enabled && a.sceneObject.activeInHierarchy, a.sceneObject.name);
            Assert.False(a.meshRenderer.castsShadow, a.sceneObject.name);
            // Drawn see-through (the renderer puts such meshes over everything solid) and visible.
            Assert.InRange(seenAlpha[i], 0.05f, 0.98f);
            // Around the character's body, not somewhere in the street.
            var offset = a.transform.position - m_Kit.character.transform.position;
            Assert.True(offset.Y is > 0f and < 2.2f, $"{a.sceneObject.name} at {offset}");
            Assert.InRange(MathF.Abs(offset.X) + MathF.Abs(offset.Z), 0f, 0.3f);
            // It moves: in place, size or opacity.
            var (p0, s0, a0) = first[i];
            Assert.True(Vec3.Distance(p0, offset) > 0.01f || Vec3.Distance(s0, a.transform.lossyScale) > 0.005f || MathF.Abs(a0 - a.alpha) > 0.02f, a.sceneObject.name + " stands still");
        }
        Assert.True(allocated == 0, $"{allocated} bytes allocated over 60 frames");

        m_Kit.host.StepUntil(() => m_Kit.character.consumables.Count == 0, c.GetDuration() + 2, "the power-up to end");
        m_Kit.host.Step(2);
        Assert.Empty(Worn());
        Assert.All(worn, a => Assert.False(a.isAlive && a.sceneObject.activeInHierarchy, a.sceneObject.name + " still shows"));
    }
}
