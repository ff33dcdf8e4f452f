
namespace HordeRunner.Game.Services;

/// <summary>How a sign-in attempt ended, for the screens that show the signed-in state. One per world.</summary>
[WorldService]
public sealed class SignInEvents
{
    public event Action loggedIn;
    public event Action cannotLog;

    internal void RaiseLoggedIn() => loggedIn?.Invoke();
    internal void RaiseCannotLog() => cannotLog?.Invoke();
}
