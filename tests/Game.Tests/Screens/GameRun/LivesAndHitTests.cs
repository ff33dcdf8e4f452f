
namespace HordeRunner.Game.Tests.Screens.GameRun;

/// <summary>The run shows the lives left, and losing the last one flashes the screen and slows the
/// game for a moment before the knock-out plays on.</summary>
public sealed class LivesAndHitTests : IDisposable
{
    readonly RunScreenKit m_Kit = new RunScreenKit().ToMenu();
    public void Dispose() => m_Kit.Dispose();

    string Lives => m_Kit.HudText("WholeUI/Lives/Value");
    HitFlash Flash => m_Kit.Hud("").GetComponentInChildren<HitFlash>(true);

    [Fact]
    public void The_hud_counts_the_lives_left()
    {
        m_Kit.StartRun();
        m_Kit.host.Step();
        Assert.True(m_Kit.Hud("WholeUI/Lives").activeInHierarchy);
        Assert.Equal("x" + m_Kit.character.maxLife, Lives);
        m_Kit.character.currentLife += 1;     // an extra life picked up
        m_Kit.host.Step();
        Assert.Equal("x" + (m_Kit.character.maxLife + 1), Lives);
        // Gaining a life changes the count without a flash.
        Assert.Equal(0f, Flash.opacity);
        m_Kit.character.currentLife -= 1;     // a hit that still leaves one
        m_Kit.host.Step();
        Assert.Equal("x" + m_Kit.character.maxLife, Lives);
        Assert.True(Flash.opacity > 0.3f, "a lost life flashes the screen");
        // Slow motion is kept for the last life; a hit that leaves one flashes at normal speed.
        Assert.Equal(1f, m_Kit.host.world.time.timeScale);
    }

    [Fact]
    public void The_last_life_lost_flashes_and_slows_the_game_for_a_moment_then_the_offer_comes()
    {
        m_Kit.StartRun();
        m_Kit.host.Step();
        m_Kit.character.currentLife = 0;
        m_Kit.host.Step();
        Assert.Equal("x0", Lives);
        Assert.True(Flash.opacity > 0.3f, "the hit flashes the screen");
        Assert.True(m_Kit.host.world.time.timeScale < 0.5f, $"time scale {m_Kit.host.world.time.timeScale}");
        m_Kit.host.StepSeconds(0.3f);
        Assert.True(m_Kit.host.world.time.timeScale < 0.5f, "still slowed a moment later");
        // The slowdown still holds at about 0.3 seconds and must be over by about 0.8, before the
        // revive offer opens.
        m_Kit.host.StepSeconds(0.5f);
        Assert.Equal(1f, m_Kit.host.world.time.timeScale);
        Assert.True(Flash.opacity < 0.05f, "the flash has faded");
        m_Kit.host.StepUntil(() => m_Kit.game.gameOverPopup.activeSelf, 4, "the revive offer");
        Assert.Equal(1f, m_Kit.host.world.time.timeScale);
    }
}
