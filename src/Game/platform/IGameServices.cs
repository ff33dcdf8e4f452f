namespace HordeRunner.Game.Platform;

/// <summary>The game-services platform: sign-in, leaderboards, achievements and their built-in screens.
/// Callbacks are delivered on the main thread.</summary>
public interface IGameServices
{
    void InitializeWithDefaultConfiguration();
    bool debugLogging { get; set; }
    void Activate();

    void Authenticate(Action<bool> done);
    bool isAuthenticated { get; }
    /// <summary>The signed-in player's name; empty when nobody is signed in.</summary>
    string localUserName { get; }
    void SignOut();

    void ReportScore(long value, string leaderboardId, Action<bool> done);
    void ReportProgress(string achievementId, double percent, Action<bool> done);

    void SetDefaultLeaderboardForUI(string leaderboardId);
    void ShowLeaderboardUI();
    void ShowAchievementsUI();
}
