namespace HordeRunner.Server.Verification;

/// <summary>The verifier a server process uses: the game's, with the content beside the server.</summary>
public static class Verifiers
{
    public static IRunVerifier ForGame() => new GameReplayVerifier();
}
