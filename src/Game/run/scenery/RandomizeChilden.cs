
namespace HordeRunner.Game.Run.Scenery;

/// <summary>Shows one random appearance variant among the children, keeping the skeleton root on.</summary>
public class RandomizeChilden : Component
{
    [Dependency] readonly SharedRandom m_Random;
    public int start;

    protected override void OnEnable()
    {
        var t = transform;
        int n = t.childCount;
        for (int i = 0; i < n; i++)
        {
            var child = t.GetChild(i).sceneObject;
            child.SetActive(child.name == "Hips_jnt");
        }
        if (start < n) t.GetChild(m_Random.Range(start, n)).sceneObject.SetActive(true);
    }
}
