namespace HordeRunner.Game.Run;

/// <summary>Hooks for variants of a run. The plain modifier changes nothing.</summary>
public class Modifier
{
    public virtual void OnRunStart(GameState state) { }

    public virtual void OnRunTick(GameState state) { }

    /// <summary>True lets the run end normally; false means the modifier ended it itself.</summary>
    public virtual bool OnRunEnd(GameState state) => true;
}
