
namespace HordeRunner.Game.Screens.Summary;

/// <summary>Pays the run into the profile as the summary opens: its coins, distance and kills, then
/// every rank the new distance allows with the ranks' rewards; and tells analytics what was earned.</summary>
public sealed class RunPayout : SummaryPart
{
    [Dependency(optional = true)] readonly GoogleServicesManager m_GameServices;
    [Dependency] readonly PlayerData m_Profile;

    int collectedCoins;
    int m_RanksGained;

    /// <summary>The run's coins, taken on entry.</summary>
    public int runCoins => collectedCoins;
    public int ranksGained => m_RanksGained;

    /// <summary>Pays the run's coins, distance and kills, then every rank the new distance allows.</summary>
    public void CreditCoins()
    {
        var profile = m_Profile;
        var c = trackManager != null ? trackManager.characterController : null;
        if (profile == null || c == null) return;

        int startRank = profile.rank;
        int startDistance = profile.totalDistance;
        int runDistance = Saturating.ToInt((double)trackManager.worldDistance);

        collectedCoins = c.coins;
        profile.killedZombie = Saturating.Add(profile.killedZombie, c.killedZombie);
        profile.wallet.Credit(Currency.Coins, Math.Max(0, collectedCoins), WalletSave.WithCaller);
        profile.totalDistance = Saturating.Add(profile.totalDistance, runDistance);

        int next = profile.GetNextRankDistance();
        screen.levelInfoText?.SetNumber(startRank + 1, "x");
        if (screen.levelSlider != null) screen.levelSlider.value = next > 0 ? (float)startDistance / next : 0;
        screen.levelSliderText?.SetNumbers(startDistance, "/", next);

        int coinBonus = 0, premiumBonus = 0, count = 0;
        string user = m_GameServices?.userName ?? "";
        // Strictly beyond the threshold: reaching it exactly is not yet a rank. The ranks are counted here
        // and the profile is saved once below, however many there are.
        while (profile.totalDistance > profile.GetNextRankDistance() && profile.rank < int.MaxValue)
        {
            coinBonus = Saturating.Add(coinBonus, profile.GetNextCoinReward());
            premiumBonus = Saturating.Add(premiumBonus, profile.GetNextPremiumReward());
            profile.rank += 1;
            EngineAnalytics.service.LevelUp(profile.rank);
            m_GameServices?.SendStats(AnalyticsNames.EventLevelUp, new[]
            {
                AnalyticsParam.Text("username", user),
                AnalyticsParam.Int("total_distance", profile.totalDistance),
                AnalyticsParam.Int("level", profile.rank),
            });
            count++;
        }
        m_RanksGained = count;

        if (count > 0)
        {
            screen.levelInfoText?.SetNumber(profile.rank + 1, "x");
            screen.rewardMultiplyText?.SetNumber(count, "+");
            screen.rewardCoinsText?.SetNumber(coinBonus);
            screen.rewardPremiumText?.SetNumber(premiumBonus);
            screen.rewardPremiumText?.sceneObject.SetActive(premiumBonus > 0);
            screen.rewardPremiumIcon?.SetActive(premiumBonus > 0);
            profile.wallet.Credit(Currency.Coins, Math.Max(0, coinBonus), WalletSave.WithCaller);
            profile.wallet.Credit(Currency.Premium, Math.Max(0, premiumBonus), WalletSave.WithCaller);
        }
        screen.rankRewards?.SetActive(count > 0);

        screen.animation.AnimateState(startRank, startDistance);
        profile.Save();
        SendRunEarnings(profile, c);
    }

    static void SendRunEarnings(PlayerData profile, CharacterInputController c)
    {
        string transactionId = Guid.NewGuid().ToString();
        string level = profile.rank.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (c.coins > 0)
            EngineAnalytics.service.ItemAcquired(new ItemTransaction("soft", "gameplay", c.coins, "fishbone",
                profile.coins, "consumable", level, transactionId));
        if (c.premium > 0)
            EngineAnalytics.service.ItemAcquired(new ItemTransaction("premium", "gameplay", c.premium, "anchovies",
                profile.premium, "consumable", level, transactionId));
    }

    public void SendLevelEnd()
    {
        var gs = m_GameServices;
        var profile = m_Profile;
        var c = trackManager != null ? trackManager.characterController : null;
        if (gs == null || profile == null || c == null) return;
        gs.SendStats(AnalyticsNames.EventLevelEnd, new[]
        {
            AnalyticsParam.Text("username", gs.userName ?? ""),
            AnalyticsParam.Int("coins_collected", c.coins),
            AnalyticsParam.Int("premium_collected", c.premium),
            AnalyticsParam.Int("coins", profile.coins),
            AnalyticsParam.Int("premium", profile.premium),
            AnalyticsParam.Text(AnalyticsNames.ParameterLevelName, "default"),
            AnalyticsParam.Text(AnalyticsNames.ParameterCharacter, GameState.ChosenCharacterName(profile)),
        });
    }
}
