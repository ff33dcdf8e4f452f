
namespace HordeRunner.Game.Progression;

/// <summary>Tells the screens that show balances and owned things that the profile was written, so they
/// show what was saved. One per world; the screens declare it and listen while they are up.</summary>
[WorldService]
public sealed class ProfileSaves
{
    public event Action saved;

    internal void Raise() => saved?.Invoke();
}
