/*
 * Checks how tasks started on a component are resumed by World.Step. Make gives a world and a host
 * that owns the tasks; iterators then write to a log or a counter, and the tests compare it after
 * a known number of steps. The cases cover the wait kinds, order within a frame, waiting on other
 * tasks, the end of a task with its owner, and exceptions.
 */
using System.Collections;

namespace HordeRunner.Engine.Tests.Tasks;

public class TaskWaitTests
{
    sealed class Host : Component { }

    static (World world, Host host) Make()
    {
        var w = new World();
        var h = w.CreateObject("host").AddComponent<Host>();
        return (w, h);
    }

    /// <summary>
    /// The wait comes as a function so that it is created when the task reaches it, not when the
    /// iterator is built.
    /// </summary>
    static IEnumerator Record(List<string> log, Func<object> wait, string label)
    {
        log.Add("start");
        yield return wait();
        log.Add(label);
    }

    [Fact]
    public void First_step_runs_inside_the_start_call_and_null_waits_one_frame()
    {
        var (w, h) = Make();
        var log = new List<string>();
        h.StartTask(Record(log, () => null, "after"));
        Assert.Equal(new[] { "start" }, log);
        w.Step(0.01f);
        Assert.Equal(new[] { "start", "after" }, log);
    }

    [Theory]
    [InlineData(1f, 0.5f, false)]
    [InlineData(0.3f, 0.1f, false)]
    [InlineData(1f, 0.1f, true)]
    public void Scaled_seconds_follow_time_scale_and_real_seconds_ignore_it(float seconds, float timeScale, bool real)
    {
        var (w, h) = Make();
        w.time.timeScale = timeScale;
        bool done = false;
        IEnumerator R() { yield return real ? Wait.RealSeconds(seconds) : Wait.Seconds(seconds); done = true; }
        h.StartTask(R());
        float clock = 0;
        // Scaled time runs slower by the time scale: 1 s at scale 0.5 takes 2 s of steps, or about
        // 200 steps of 0.01.
        float needed = real ? seconds : seconds / timeScale;
        // Stops about one step short of the due time, leaving room for float rounding. For 2 s the
        // task must still wait at about 1.99 and be done three steps later, at about 2.02.
        while (clock + 0.01f < needed - 0.005f) { w.Step(0.01f); clock += 0.01f; Assert.False(done, $"done early at {clock}"); }
        for (int i = 0; i < 3; i++) w.Step(0.01f);
        Assert.True(done);
    }

    [Fact]
    public void End_of_frame_runs_after_frame_tasks_and_until_waits_for_its_condition()
    {
        var (w, h) = Make();
        var order = new List<string>();
        bool flag = false;
        IEnumerator Eof() { yield return Wait.EndOfFrame; order.Add("eof"); }
        IEnumerator Frame() { yield return null; order.Add("frame"); }
        IEnumerator Until() { yield return Wait.Until(() => flag); order.Add("until"); }
        // The end-of-frame task is started first, so seeing "frame" before "eof" shows that the
        // wait kind sets the order, not the start order.
        h.StartTask(Eof());
        h.StartTask(Frame());
        h.StartTask(Until());
        w.Step(0.01f);
        Assert.Equal(new[] { "frame", "eof" }, order);
        w.Step(0.01f);
        Assert.DoesNotContain("until", order);
        flag = true;
        w.Step(0.01f);
        Assert.Contains("until", order);
    }

    [Fact]
    public void Nested_routines_handles_and_async_operations_are_waited_for()
    {
        var (w, h) = Make();
        var order = new List<string>();
        IEnumerator Inner() { order.Add("inner1"); yield return null; order.Add("inner2"); }
        IEnumerator Outer(TaskHandle other)
        {
            yield return Inner();
            order.Add("afterInner");
            yield return other;
            order.Add("afterOther");
        }
        IEnumerator Other() { yield return Wait.Seconds(0.05f); order.Add("other"); }
        // The other task needs about five steps, while Inner ends on the first. Outer thus reaches
        // the handle while it is still running and has to wait for it.
        var otherHandle = h.StartTask(Other());
        h.StartTask(Outer(otherHandle));
        for (int i = 0; i < 10; i++) w.Step(0.01f);
        Assert.Equal(new[] { "inner1", "inner2", "afterInner", "other", "afterOther" }, order);
    }

    [Fact]
    public void Tasks_end_with_their_owner_deactivated_or_destroyed_and_can_be_stopped()
    {
        var (w, h) = Make();
        int ticks = 0;
        IEnumerator Count() { while (true) { ticks++; yield return null; } }
        var handle = h.StartTask(Count());
        w.Step(0.01f);
        int before = ticks;
        h.sceneObject.SetActive(false);
        w.Step(0.01f);
        Assert.Equal(before, ticks);
        // Deactivating the owner ends the task for good rather than pausing it.
        Assert.True(handle.isDone);

        h.sceneObject.SetActive(true);
        var second = h.StartTask(Count());
        w.Step(0.01f);
        second.Stop();
        // After the second task is stopped a steady count also shows that the first did not resume
        // when its owner was switched on again.
        int stopped = ticks;
        w.Step(0.01f);
        Assert.Equal(stopped, ticks);

        h.StartTask(Count());
        w.Destroy(h.sceneObject);
        w.Step(0.01f);
        // Read after one step, so the test leaves open whether the task may still tick in the step
        // that follows Destroy.
        int atDestroy = ticks;
        w.Step(0.01f);
        Assert.Equal(atDestroy, ticks);
    }

    [Fact]
    public void A_failing_task_is_logged_and_does_not_stop_the_frame()
    {
        var (w, h) = Make();
        // Yielding first makes the exception happen inside Step and not in StartTask. Bad is
        // started before Good, so Good finishing shows that the frame went on past the failure.
        IEnumerator Bad() { yield return null; throw new InvalidOperationException("boom"); }
        bool other = false;
        IEnumerator Good() { yield return null; other = true; }
        using var log = Log.StartCapture();
        h.StartTask(Bad());
        h.StartTask(Good());
        w.Step(0.01f);
        Assert.True(other);
        Assert.True(log.Contains(LogLevel.Error, "boom"));
    }
}
