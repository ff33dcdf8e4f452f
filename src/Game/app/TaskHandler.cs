using System.Collections;
using HordeRunner.Engine;

namespace HordeRunner.Game;

/// <summary>The persistent runner for stepped tasks that must outlive whoever started them.</summary>
public class TaskHandler : Component
{
    static TaskHandler m_Instance;

    public static TaskHandler instance
    {
        get
        {
            var world = World.Current ?? throw new InvalidOperationException("No world is running.");
            // One runner per world: a runner left in another world would never step these tasks.
            if (m_Instance != null && m_Instance.isAlive && m_Instance.world == world) return m_Instance;
            var so = world.CreateObject(nameof(TaskHandler));
            world.KeepAcrossScenes(so);
            m_Instance = so.AddComponent<TaskHandler>();
            return m_Instance;
        }
    }

    public static TaskHandle StartStaticTask(IEnumerator task) => instance.StartTask(task);

    protected override void OnDisable()
    {
        if (m_Instance == this) m_Instance = null;
        world.Destroy(sceneObject);
    }
}
