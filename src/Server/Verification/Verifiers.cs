namespace HordeRunner.Server.Verification;

/// <summary>The verifier a server process uses.</summary>
public static class Verifiers
{
    /// <summary>Null until the game's replay verifier is part of this build: runs then wait, pending, for a
    /// server that can play them.</summary>
    public static IRunVerifier ForGame() => null;
}
