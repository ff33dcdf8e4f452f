using HordeRunner.Engine;

namespace HordeRunner.Game;

/// <summary>The pickup banner. Only the message kinds exist so far.</summary>
public class MessageController : Component
{
    public enum Type
    {
        POWERUP = 0,
        PREMIUM = 1,
        MESSAGE = 2,
    }
}
