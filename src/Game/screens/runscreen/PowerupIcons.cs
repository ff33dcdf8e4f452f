namespace HordeRunner.Game.Screens.RunScreen;

/// <summary>The active power-ups: ticked each step, released with their icons when they end; a new one
/// gets an icon in the power-up zone, laid out in a row.</summary>
public sealed class PowerupIcons : RunScreenPart
{
    readonly List<PowerupIcon> m_PowerupIcons = new();
    // Reused every tick so the power-up upkeep allocates nothing.
    readonly List<Consumable> m_ToRemove = new();
    readonly List<PowerupIcon> m_ToRemoveIcons = new();

    public IReadOnlyList<PowerupIcon> icons => m_PowerupIcons;

    /// <summary>One icon for each kind of power-up that can run at once, made before the run starts.</summary>
    public void Warm() => trackManager?.objectPool?.Warm(screen.PowerupIconPrefab, (int)Consumable.ConsumableType.MAX_COUNT);

    /// <summary>A run starts: the icons themselves went with <see cref="Clear"/>.</summary>
    public void Forget() => m_PowerupIcons.Clear();

    /// <summary>Ticks the active power-ups; ended ones are released with their icons, new ones get one.</summary>
    public void Tick(CharacterInputController c)
    {
        var list = c.consumables;
        var prefab = screen.PowerupIconPrefab;
        var zone = screen.powerupZone;
        m_ToRemove.Clear();
        m_ToRemoveIcons.Clear();
        for (int i = 0; i < list.Count; i++)
        {
            var p = list[i];
            PowerupIcon icon = null;
            for (int j = 0; j < m_PowerupIcons.Count; j++)
                if (m_PowerupIcons[j].linkedConsumable == p) { icon = m_PowerupIcons[j]; break; }

            p.Tick(c);
            if (!p.active)
            {
                m_ToRemove.Add(p);
                m_ToRemoveIcons.Add(icon);
            }
            else if (icon == null && prefab != null && zone != null)
            {
                var pool = trackManager?.objectPool;
                var copy = pool != null ? pool.Get(prefab, zone.transform) : world.Instantiate(prefab, zone.transform);
                copy.SetActive(true);
                var made = copy.GetComponent<PowerupIcon>();
                made.linkedConsumable = p;
                m_PowerupIcons.Add(made);
                LayOut();
            }
        }

        for (int i = 0; i < m_ToRemove.Count; i++)
        {
            var p = m_ToRemove[i];
            p.Ended(c);
            if (world.assets != null) world.assets.Release(p.sceneObject);
            else world.Destroy(p.sceneObject);
            var icon = m_ToRemoveIcons[i];
            if (icon != null)
            {
                world.Recycle(icon.sceneObject);
                m_PowerupIcons.Remove(icon);
            }
            list.Remove(p);
        }
        if (m_ToRemove.Count > 0) LayOut();
    }

    void LayOut()
    {
        float spacing = screen.powerupIconSpacing;
        for (int i = 0; i < m_PowerupIcons.Count; i++)
        {
            var r = m_PowerupIcons[i].GetComponent<UIRect>();
            if (r != null) r.anchoredPosition = new Vec2(i * spacing + r.sizeDelta.X * 0.5f, -r.sizeDelta.Y * 0.5f);
        }
    }

    /// <summary>Removes the active power-up icons and silences the power-up sound.</summary>
    public void Clear()
    {
        for (int i = 0; i < m_PowerupIcons.Count; i++)
            if (m_PowerupIcons[i] != null && m_PowerupIcons[i].isAlive) world.Recycle(m_PowerupIcons[i].sceneObject);
        character?.powerupSource.Stop();
        m_PowerupIcons.Clear();
    }
}
