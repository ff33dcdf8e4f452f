
namespace HordeRunner.Game.Services;

public partial class GoogleServicesManager
{
    static readonly Action<bool> s_ScoreDone = static ok => { if (ok) Log.Debug("GoogleServicesManager SCORE UPDATE"); };
    static readonly Action<bool> s_DistanceDone = static ok => { if (ok) Log.Debug("GoogleServicesManager DISTANCE UPDATE"); };

    public void OpenHighScoreLeaderboard()
    {
        if (platform == null) return;
        platform.SetDefaultLeaderboardForUI(scoreLeaderboardId);
        platform.ShowLeaderboardUI();
    }

    public void OpenDistanceLeaderboard()
    {
        if (platform == null) return;
        platform.SetDefaultLeaderboardForUI(distanceLeaderboardId);
        platform.ShowLeaderboardUI();
    }

    public void OpenAchievement()
    {
        if (platform == null) return;
        platform.SetDefaultLeaderboardForUI(scoreLeaderboardId);
        platform.ShowAchievementsUI();
    }

    /// <summary>Posts a finished run: its score, then its distance in whole metres.</summary>
    public void UpdateLeaderboards(int score, float worldDistance)
    {
        UpdateScore(score);
        UpdateDistance((int)worldDistance);
    }

    public void UpdateScore(long score) => platform?.ReportScore(score, scoreLeaderboardId, s_ScoreDone);
    public void UpdateDistance(long distance) => platform?.ReportScore(distance, distanceLeaderboardId, s_DistanceDone);

    /// <summary>Unlocks every coin and distance achievement the run reached (already unlocked ones are reported
    /// again) and reports how far the run got towards each one it fell short of, so a 155 m run shows
    /// "Run 250 m" at 62%; the services keep the best.</summary>
    public void UpdateAchievement(int coins, float worldDistance)
    {
        ReportReached(coins, coinAchievementIds);
        // The cast drops the fraction, so 249.9 counts as 249 and does not yet reach the 250
        // threshold.
        ReportReached((int)worldDistance, distanceAchievementIds);
    }

    void ReportReached(int value, string[] ids)
    {
        if (platform == null) return;
        for (int i = 0; i < AchievementThresholds.Length && i < ids.Length; i++)
        {
            int threshold = AchievementThresholds[i];
            if (value >= threshold) platform.ReportProgress(ids[i], 100.0, null);
            else if (value > 0) platform.ReportProgress(ids[i], Math.Floor(value * 100.0 / threshold), null);
        }
    }
}
