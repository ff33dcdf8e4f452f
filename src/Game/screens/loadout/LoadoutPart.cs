namespace HordeRunner.Game.Screens.Loadout;

/// <summary>One panel of the menu in front of a run (rank and balances, runner and accessory, theme,
/// power-up). It lives on the menu's own object, keeps its own state, and reads the menu's scene
/// references through <see cref="screen"/>; its services come as <c>[Dependency]</c> fields.</summary>
public abstract class LoadoutPart : Component
{
    /// <summary>The menu this panel belongs to; set once, as the menu adds its panels.</summary>
    protected LoadoutState screen { get; private set; }

    internal void Attach(LoadoutState owner) => screen = owner;

    protected TrackManager track => screen.track;
}
