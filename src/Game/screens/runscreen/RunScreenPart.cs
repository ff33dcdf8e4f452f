namespace HordeRunner.Game.Screens.RunScreen;

/// <summary>One piece of the run screen (the HUD, pause, the revive offer, the tutorial ...). It lives
/// on the screen's own object, keeps its own state, and reads the screen's scene references through
/// <see cref="screen"/>; its services come as <c>[Dependency]</c> fields like any component's.</summary>
public abstract class RunScreenPart : Component
{
    /// <summary>The run screen this piece belongs to; set once, as the screen adds its pieces.</summary>
    protected GameState screen { get; private set; }

    internal void Attach(GameState owner) => screen = owner;

    protected TrackManager trackManager => screen.trackManager;
    protected CharacterInputController character => screen.trackManager != null ? screen.trackManager.characterController : null;

    protected static void SetAnchoredY(SceneObject so, float y)
    {
        var r = so?.GetComponent<UIRect>();
        if (r != null) r.anchoredY = y;
    }
}
