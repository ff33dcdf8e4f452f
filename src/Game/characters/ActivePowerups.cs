
namespace HordeRunner.Game.Characters;

/// <summary>The power-ups running on the runner: started from a pickup or the inventory, extended rather
/// than stacked when one of the same kind already runs, and ended together when the run ends.</summary>
public sealed class ActivePowerups
{
    readonly CharacterInputController m_Owner;
    // Room for one of each kind: a pickup in the middle of a run grows nothing.
    readonly List<Consumable> m_ActiveConsumables = new((int)Consumable.ConsumableType.MAX_COUNT);

    public ActivePowerups(CharacterInputController owner) => m_Owner = owner;

    World world => m_Owner.world;

    public List<Consumable> consumables => m_ActiveConsumables;

    /// <summary>A new run starts with none running (they were ended with the last one).</summary>
    public void Forget() => m_ActiveConsumables.Clear();

    /// <summary>Starts a power-up, or extends the running one of the same kind.</summary>
    public void UseConsumable(Consumable c)
    {
        CharacterInputController.PlayOn(m_Owner.characterCollider.audio, m_Owner.powerUpUseSound);
        var type = c.GetType();
        for (int i = 0; i < m_ActiveConsumables.Count; i++)
        {
            if (m_ActiveConsumables[i].GetType() != type) continue;
            m_ActiveConsumables[i].ResetTime();
            ReleaseInstance(c);
            return;
        }
        c.transform.SetParent(m_Owner.transform, false);
        c.sceneObject.SetActive(false);
        m_ActiveConsumables.Add(c);
        m_Owner.StartTask(c.Started(m_Owner));
    }

    public void UseInventory()
    {
        var held = m_Owner.inventory;
        if (held != null && held.CanBeUsed(m_Owner))
        {
            UseConsumable(held);
            m_Owner.inventory = null;
        }
    }

    public void CleanConsumable()
    {
        for (int i = 0; i < m_ActiveConsumables.Count; i++)
        {
            m_ActiveConsumables[i].Ended(m_Owner);
            ReleaseInstance(m_ActiveConsumables[i]);
        }
        m_ActiveConsumables.Clear();
    }

    void ReleaseInstance(Component c)
    {
        // Copies the loader did not make (an inventory power-up built in code) are destroyed all the same.
        if (world.assets != null) world.assets.Release(c.sceneObject);
        else world.Destroy(c.sceneObject);
    }
}
