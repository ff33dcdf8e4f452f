namespace HordeRunner.Game.Screens.Summary;

/// <summary>One piece of the end-of-run summary (the payout, the animation, the coin advert, the
/// run's record). It lives on the summary's own object, keeps its own state, and reads the screen's
/// scene references through <see cref="screen"/>; its services come as <c>[Dependency]</c> fields.</summary>
public abstract class SummaryPart : Component
{
    /// <summary>The summary screen this piece belongs to; set once, as the screen adds its pieces.</summary>
    protected GameOverState screen { get; private set; }

    internal void Attach(GameOverState owner) => screen = owner;

    protected TrackManager trackManager => screen.trackManager;
    protected CharacterInputController character => screen.trackManager != null ? screen.trackManager.characterController : null;
}
