namespace HordeRunner.Server.Tests.Support;

/// <summary>The system clock moved by <see cref="shift"/>, so a test can play yesterday.</summary>
public sealed class ShiftedClock : TimeProvider
{
    public TimeSpan shift;
    public override DateTimeOffset GetUtcNow() => base.GetUtcNow() + shift;
}
