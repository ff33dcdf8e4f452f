namespace HordeRunner.Engine.Core;

public sealed partial class World
{
    /// <summary>Why the game cannot go on (content it needs cannot be read), or null. The curtain shows it,
    /// and a headless host exits with an error.</summary>
    public string fatalError { get; private set; }

    /// <summary>Ends loading for good: the first reason is kept and logged as an error; later ones are only logged.</summary>
    public void Fail(string reason)
    {
        Log.Error("The game cannot go on: " + reason);
        fatalError ??= reason;
    }
}
