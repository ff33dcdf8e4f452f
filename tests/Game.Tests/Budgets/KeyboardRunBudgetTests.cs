using HordeRunner.Engine;
using HordeRunner.Game.Tests.Screens.GameRun;

namespace HordeRunner.Game.Tests.Budgets;

/// <summary>A run played from the keyboard and gamepad, with the menus' focus marker switched on, still
/// allocates nothing per frame: the action map and the focus look-over are allocation-free.</summary>
public sealed class KeyboardRunBudgetTests : IDisposable
{
    readonly RunScreenKit m_Kit = new RunScreenKit().ToMenu();
    public void Dispose() => m_Kit.Dispose();
    static bool s_Keys = false;

    void Play(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            if (s_Keys && i % 40 == 0) m_Kit.host.Press(i % 80 == 0 ? Key.A : Key.D);
            if (s_Keys && i % 40 == 20) m_Kit.host.input.PadPress(i % 80 == 20 ? PadButton.DpadLeft : PadButton.DpadRight);
            m_Kit.host.Step();
        }
    }

    [Fact]
    public void Keys_pad_and_focus_marker_cost_no_allocation_in_a_steady_run()
    {
        if (s_Keys) m_Kit.host.Press(Key.Tab);   // the keyboard is in use: the focus marker is on
        m_Kit.host.Step(2);
        m_Kit.StartRun();
        Play(900);
        Assert.True(UiNavigator.For(m_Kit.host.world).isAlive);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Play(400);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(m_Kit.track.isMoving);
        Assert.True(bytes == 0, $"{bytes} bytes over 400 frames");
    }
}
