namespace HordeRunner.Engine.UI;

/// <summary>Fades every widget below it (alpha multiplies down nested groups) and can switch off
/// their interaction or let the pointer pass through them.</summary>
public sealed class FadeGroup : Component
{
    public float alpha = 1f;
    /// <summary>False makes every button, toggle and slider below unusable.</summary>
    public bool interactable = true;
    /// <summary>False lets the pointer pass through everything below to what lies underneath.</summary>
    public bool blocksRaycasts = true;

    /// <summary>True unless an enabled group on this object or above forbids interaction.</summary>
    public static bool AllowsInteraction(SceneObject so)
    {
        for (var o = so; o != null; o = o.parent)
        {
            var g = o.GetComponent<FadeGroup>();
            if (g != null && g.enabled && !g.interactable) return false;
            if (o.GetComponent<Canvas>() != null) break;
        }
        return true;
    }
}
