
namespace HordeRunner.Game.Platform;

/// <summary>What the game-services screens read from the installed client: its boards, its
/// achievements and who is signed in, and the request to open a screen.</summary>
public interface IGameServicesScreens
{
    /// <summary>Raised when a built-in screen is asked for: "leaderboard" (with the default board) or "achievements".</summary>
    event Action<string, string> screenRequested;
    IReadOnlyList<LeaderboardEntry> GetLeaderboard(string id);
    IReadOnlyDictionary<string, AchievementState> achievements { get; }
    bool isAuthenticated { get; }
    string localUserName { get; }
}
