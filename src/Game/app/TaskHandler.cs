using System.Collections;

namespace HordeRunner.Game.App;

/// <summary>The persistent runner for stepped tasks that must outlive whoever started them.</summary>
public class TaskHandler : Component
{
    public static TaskHandler instance
    {
        get
        {
            var world = World.Current ?? throw new InvalidOperationException("No world is running.");
            // One runner per world, kept in its registry.
            if (world.services.Get<TaskHandler>() is { isAlive: true } runner) return runner;
            var so = world.CreateObject(nameof(TaskHandler));
            world.KeepAcrossScenes(so);
            runner = so.AddComponent<TaskHandler>();
            world.services.Set(runner);
            return runner;
        }
    }

    public static TaskHandle StartStaticTask(IEnumerator task) => instance.StartTask(task);

    protected override void OnDisable()
    {
        world.services.Clear(this);
        world.Destroy(sceneObject);
    }
}
