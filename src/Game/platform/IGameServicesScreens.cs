
namespace HordeRunner.Game.Platform;

/// <summary>What the game-services screens read from the installed client: its boards, its
/// achievements and who is signed in, and the request to open a screen.</summary>
public interface IGameServicesScreens
{
    /// <summary>Raised when a built-in screen is asked for: "leaderboard" (with the default board) or "achievements".</summary>
    event Action<string, string> screenRequested;
    /// <summary>Raised on the main thread when what a screen shows changed: "leaderboard" with the board's
    /// identifier, or "achievements". An open screen reads it again where it stands (same tab), a closed one stays closed.</summary>
    event Action<string, string> dataChanged;
    IReadOnlyList<LeaderboardEntry> GetLeaderboard(string id);
    IReadOnlyDictionary<string, AchievementState> achievements { get; }
    bool isAuthenticated { get; }
    string localUserName { get; }
}
