/*
 * Measures the managed memory allocated while a run steps along within one segment, after stepping
 * it to a point where no segment change falls into the measured frames.
 */
namespace HordeRunner.Game.Tests.Run;

public class RunAllocationTests
{
    [Fact]
    public void SteadyRunningBetweenSegmentsAllocatesNothing()
    {
        using var fx = FixtureContent.Standard();
        using var run = new RunHarness(fx.Write());
        // A registered modifier puts the delegate call into the measured frames too.
        run.manager.modifyMultiply += m => m + 1;
        run.StartRun();
        run.StepUntil(() => run.manager.spawnedSegments == 10 && run.manager.previousLoaded);
        // Wait for a segment far behind to be removed: the next segment change is then 20 units away.
        int past = run.manager.pastSegments.Count;
        run.StepUntil(() => run.manager.pastSegments.Count > past);
        past = run.manager.pastSegments.Count;
        run.StepUntil(() => run.manager.pastSegments.Count < past);
        run.Step(10);

        // The counter covers this thread only.
        long before = GC.GetAllocatedBytesForCurrentThread();
        run.Step(100);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }
}
