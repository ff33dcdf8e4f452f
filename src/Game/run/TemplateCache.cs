using System.Collections;

namespace HordeRunner.Game.Run;

/// <summary>The track's templates loaded by key. A failed load is kept as null, so it has a result and
/// is not asked for again.</summary>
public sealed class TemplateCache
{
    readonly Component m_Owner;
    readonly Dictionary<string, SceneObject> m_LoadedAssets = new();

    public TemplateCache(Component owner) => m_Owner = owner;

    World m_World => m_Owner.world;

    /// <summary>What has been loaded so far (a failed load as null).</summary>
    public IEnumerable<SceneObject> loaded => m_LoadedAssets.Values;

    /// <summary>Whether <see cref="Load"/> has anything to wait for; asked first, so laying a
    /// loaded template makes no routine that would end at once.</summary>
    public bool NeedsLoad(AssetReference reference) => reference != null && reference.isSet && !m_LoadedAssets.ContainsKey(reference.key);

    /// <summary>Waits, a frame at a time, until the template behind <paramref name="reference"/> has a result.</summary>
    public IEnumerator Load(AssetReference reference)
    {
        if (reference == null || !reference.isSet || m_LoadedAssets.ContainsKey(reference.key)) yield break;
        var op = m_World.assets.LoadAsync<SceneObject>(reference.key);
        while (!op.isDone) yield return null;
        m_LoadedAssets[reference.key] = op.result;
    }

    /// <summary>Loads every reference not loaded yet, all at once, reporting the share done between
    /// <paramref name="progressFrom"/> and <paramref name="progressFrom"/> + <paramref name="progressSpan"/>.</summary>
    public IEnumerator LoadAll(List<AssetReference> refs, float progressFrom, float progressSpan, Action<float> progress)
    {
        int total = refs.Count, pending = 0;
        foreach (var r in refs)
        {
            if (r == null || !r.isSet || m_LoadedAssets.ContainsKey(r.key)) continue;
            pending++;
            var key = r.key;
            var op = m_World.assets.LoadAsync<SceneObject>(key);
            op.completed += o => { m_LoadedAssets[key] = o.result; pending--; };
        }
        while (pending > 0)
        {
            progress(progressFrom + (total - pending) / (float)total * progressSpan);
            yield return null;
        }
    }

    public SceneObject Template(AssetReference reference) =>
        reference != null && reference.isSet && m_LoadedAssets.TryGetValue(reference.key, out var t) ? t : null;
}
