namespace HordeRunner.Engine.Core;

/// <summary>Walks a pooled copy beside its template: once to pair their objects, transforms and
/// components, and each time the copy is handed out again to put every part back as the template has it.</summary>
internal static class PoolRestore
{
    public static void Map(SceneObject template, SceneObject copy, Dictionary<object, object> map)
    {
        map[template] = copy;
        map[template.transform] = copy.transform;
        var tc = template.m_Components;
        for (int i = 0, j = 0; i < tc.Count; i++)
        {
            if (tc[i].destroyed) continue;
            map[tc[i]] = copy.m_Components[j++];
        }
        var ch = template.transform.m_Children;
        for (int i = 0; i < ch.Count; i++) Map(ch[i].sceneObject, copy.transform.m_Children[i].sceneObject, map);
    }

    /// <summary>Marks every component of a switched-off copy as not created, as a copy not yet handed
    /// out is: the world then stops waiting to give it a first frame.</summary>
    public static void Uncreate(SceneObject copy)
    {
        var cc = copy.m_Components;
        for (int i = 0; i < cc.Count; i++) if (!cc[i].destroyed) cc[i].m_Stage = LifeStage.New;
        copy.world?.lifecycle.StagesChanged();
        var ch = copy.transform.m_Children;
        for (int i = 0; i < ch.Count; i++) Uncreate(ch[i].sceneObject);
    }

    /// <summary>False when the copy's hierarchy no longer matches the template's (an object or a
    /// component was added or removed while it was in use).</summary>
    public static bool Tree(SceneObject copy, SceneObject template, Dictionary<object, object> map)
    {
        if (!Matches(copy, template)) return false;
        Restore(copy, template, map, root: true);
        return true;
    }

    static bool Matches(SceneObject copy, SceneObject template)
    {
        var cc = copy.m_Components;
        int live = 0;
        for (int i = 0; i < template.m_Components.Count; i++)
        {
            var tc = template.m_Components[i];
            if (tc.destroyed) continue;
            if (live >= cc.Count || cc[live].destroyed || cc[live].GetType() != tc.GetType()) return false;
            live++;
        }
        if (live != cc.Count) return false;
        var a = copy.transform.m_Children;
        var b = template.transform.m_Children;
        if (a.Count != b.Count) return false;
        for (int i = 0; i < a.Count; i++)
            if (a[i].sceneObject.isDestroyed || a[i].sceneObject.m_DestroyQueued || !Matches(a[i].sceneObject, b[i].sceneObject)) return false;
        return true;
    }

    static void Restore(SceneObject copy, SceneObject template, Dictionary<object, object> map, bool root)
    {
        copy.name = template.name;
        copy.tag = template.tag;
        copy.layer = template.layer;
        // The root stays off until it is placed; the pool switches it on.
        if (!root) copy.SetActive(template.activeSelf);
        var ct = copy.transform;
        var tt = template.transform;
        ct.localPosition = tt.localPosition;
        ct.localRotation = tt.localRotation;
        ct.localScale = tt.localScale;
        var cc = copy.m_Components;
        for (int i = 0, j = 0; i < template.m_Components.Count; i++)
        {
            var tc = template.m_Components[i];
            if (tc.destroyed) continue;
            var c = cc[j++];
            c.m_Enabled = tc.m_Enabled;
            ObjectRestorer.RestoreFields(c, tc, map);
            // Created, enabled and started again, as a fresh copy is.
            c.m_Stage = LifeStage.New;
        }
        copy.world?.lifecycle.StagesChanged();
        var a = ct.m_Children;
        var b = tt.m_Children;
        for (int i = 0; i < a.Count; i++) Restore(a[i].sceneObject, b[i].sceneObject, map, root: false);
    }
}
