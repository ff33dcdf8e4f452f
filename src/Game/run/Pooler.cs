
namespace HordeRunner.Game.Run;

/// <summary>A pool of copies of one template; grows when empty and never refuses.</summary>
public class Pooler
{
    protected Stack<SceneObject> m_FreeInstances;
    protected SceneObject m_Original;
    public SceneObject parentObject;

    public Pooler(SceneObject original, int initialSize)
    {
        var world = World.Current;
        m_Original = original;
        m_FreeInstances = new Stack<SceneObject>(initialSize);
        parentObject = world.CreateObject("CoinPooler");
        for (int i = 0; i < initialSize; i++)
        {
            var copy = world.Instantiate(original, parentObject.transform);
            copy.SetActive(false);
            m_FreeInstances.Push(copy);
        }
    }

    public int freeCount => m_FreeInstances.Count;

    public SceneObject Get() => Get(Vec3.Zero, Quat.Identity);

    public SceneObject Get(Vec3 pos, Quat quat)
    {
        // The copy freed last goes out first; an empty stack makes a new one in the holder's own
        // world, whatever World.Current is by then.
        var obj = m_FreeInstances.Count > 0 ? m_FreeInstances.Pop() : parentObject.world.Instantiate(m_Original, parentObject.transform);
        obj.SetActive(true);
        obj.transform.SetPositionAndRotation(pos, quat);
        return obj;
    }

    /// <summary>
    /// Call once per Get: an object pushed twice would be handed to two callers.
    /// </summary>
    public void Free(SceneObject obj)
    {
        obj.transform.SetParent(parentObject.transform, true);
        obj.SetActive(false);
        m_FreeInstances.Push(obj);
    }
}
