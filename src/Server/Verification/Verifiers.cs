namespace HordeRunner.Server.Verification;

/// <summary>The verifier a server process uses.</summary>
public static class Verifiers
{
    public static IRunVerifier ForGame() => throw new NotImplementedException("the game's replay verifier is not wired yet");
}
