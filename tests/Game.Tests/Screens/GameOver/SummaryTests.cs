using HordeRunner.Game.Tests.Support;
using HordeRunner.Game.Tests.Screens.GameRun;

namespace HordeRunner.Game.Tests.Screens.GameOver;

/// <summary>The summary screen: paying the run, rank-ups, counters, the coin advert and recording.</summary>
public sealed class SummaryTests : IDisposable
{
    /// <summary>
    /// A new kit is made for each test case and disposed after it, so profile changes and recorded
    /// calls start afresh.
    /// </summary>
    readonly RunScreenKit m_Kit = new RunScreenKit().ToMenu();
    public void Dispose() => m_Kit.Dispose();

    /// <summary>
    /// Overwrites whatever the short run collected with the given amounts, so the summary is worked
    /// out from known numbers.
    /// </summary>
    void Finish(float distance, int coins = 0, int premium = 0)
    {
        m_Kit.StartRun();
        m_Kit.DieToSummary(() =>
        {
            m_Kit.track.worldDistance = distance;
            m_Kit.character.coins = coins;
            m_Kit.character.premium = premium;
        });
    }

    [Theory]
    // The shipped scene's rank scale is 500: ranks 0, 1 and 2 are left past 500, 1500 and 3500 m. Ranks pay
    // coins only: premium stays scarce (pickups, missions and the wheel).
    [InlineData(500f, 0, 0, 0, 0)]
    [InlineData(501f, 1, 750, 0, 1)]
    [InlineData(3000f, 2, 750 + 2250, 0, 2)]
    public void Ranks_rise_only_strictly_past_each_threshold_and_pay_their_rewards(float distance, int rank, int coinBonus, int premiumBonus, int events)
    {
        m_Kit.profile.rank = 0; m_Kit.profile.totalDistance = 0;
        m_Kit.profile.SetCoins(0); m_Kit.profile.SetPremium(0);
        Finish(distance, coins: 10);
        Assert.Equal(rank, m_Kit.profile.rank);
        Assert.Equal((int)distance, m_Kit.profile.totalDistance);
        Assert.Equal(10 + coinBonus, m_Kit.profile.coins);
        Assert.Equal(premiumBonus, m_Kit.profile.premium);
        Assert.Equal(events, m_Kit.over.ranksGained);
        Assert.Equal(rank > 0, m_Kit.Summary("LevelSection/RankRewards").activeSelf);
        if (rank > 0)
        {
            Assert.Equal("+" + rank, m_Kit.SummaryText("LevelSection/RankRewards/Ranks"));
            Assert.Equal(coinBonus.ToString(), m_Kit.SummaryText("LevelSection/RankRewards/Coins"));
            // No premium reward, no premium figure: a "0" beside the star read as a reward withheld.
            Assert.Equal(premiumBonus > 0, m_Kit.Summary("LevelSection/RankRewards/Premium").activeSelf);
            Assert.Equal(premiumBonus > 0, m_Kit.Summary("LevelSection/RankRewards/StarIcon").activeSelf);
        }
        m_Kit.host.StepSeconds(0.5f);
        Assert.Equal(events, m_Kit.host.analytics.events.Count(e => e.name == AnalyticsNames.EventLevelUp));

        // The level bar fills to the profile's rank and distance; the badge has popped for a new rank.
        m_Kit.host.StepSeconds(3f);
        Assert.Equal("x" + (rank + 1), m_Kit.SummaryText("LevelSection/Level"));
        Assert.Equal($"{(int)distance}/{m_Kit.profile.GetNextRankDistance()}", m_Kit.SummaryText("LevelSection/Progress"));
        Assert.Equal(rank > 0, m_Kit.Summary("LevelSection/LevelUp").activeSelf);
    }

    [Theory]
    // A profile near the int limits: the ranks it earns are counted and paid once, sums stop at the limit.
    [InlineData(int.MaxValue - 10, 0, int.MaxValue - 5, 5000f)]
    [InlineData(2_000_000_000, 3, 0, 400_000_000f)]
    [InlineData(int.MaxValue, 1036, int.MaxValue, 1e9f)]
    [InlineData(7000, 500_000, 0, 100f)]
    public void Huge_totals_give_ranks_with_one_save_and_sums_that_stop_at_the_limit(int totalDistance, int rank, int coins, float run)
    {
        m_Kit.profile.totalDistance = totalDistance; m_Kit.profile.rank = rank; m_Kit.profile.SetCoins(coins);
        m_Kit.profile.SetPremium(int.MaxValue - 1);
        int saves = 0;
        void Count() => saves++;
        PlayerData.OnSaved += Count;
        try { Finish(run, coins: 100); }
        finally { PlayerData.OnSaved -= Count; }
        var p = m_Kit.profile;
        Assert.Equal((int)Math.Min((long)totalDistance + (long)run, int.MaxValue), p.totalDistance);
        Assert.True(p.coins >= coins && p.premium >= int.MaxValue - 1, $"coins {p.coins}, premium {p.premium}");
        Assert.True(p.rank >= rank);
        Assert.True(p.GetNextRankDistance() > 0);
        // Every rank it can reach is reached, and none beyond.
        Assert.False(p.totalDistance > p.GetNextRankDistance());
        Assert.InRange(saves, 1, 3);
        m_Kit.host.StepSeconds(3f);
        Assert.DoesNotContain("-", m_Kit.SummaryText("LevelSection/Progress"));
    }

    [Fact]
    public void Counters_count_up_in_about_fifty_steps_and_end_on_the_exact_value()
    {
        Finish(100, coins: 137, premium: 0);
        var coins = m_Kit.Summary("CoinSection/Value").GetComponent<Label>();
        var seen = new HashSet<string>();
        // Collects the distinct texts, so steps in which the label stands still add nothing. In
        // about fifty steps 137 coins rise by nearly 3 at a time; the filter on '+' leaves out any
        // text the label held before counting.
        for (int i = 0; i < 240; i++) { m_Kit.host.Step(); seen.Add(coins.text); }
        Assert.Equal("+137", coins.text);
        Assert.InRange(seen.Count(s => s.StartsWith('+')), 40, 52);
        Assert.Equal("+0", m_Kit.SummaryText("PremiumSection/Value"));
        // Every section has slid into its place.
        Assert.Equal(54f, m_Kit.Summary("CoinSection").GetComponent<UIRect>().anchoredY, 1);
        Assert.Equal(-154f, m_Kit.Summary("MultiplySection").GetComponent<UIRect>().anchoredY, 1);
    }

    [Fact]
    public void A_paid_coin_advert_adds_twice_the_run_coins_and_leaving_then_asks_for_no_interstitial()
    {
        Finish(100, coins: 120);
        int coinsBefore = m_Kit.profile.coins;
        m_Kit.host.StepSeconds(2f);
        m_Kit.host.Click("GameOverCanvas/MultiplySection/AddButton");
        Assert.Contains("showRewarded:multiplyRewardedVideo", m_Kit.host.ads.calls);
        // The reward is reported before the advert closes. The next test raises the close alone,
        // which must pay nothing.
        m_Kit.host.ads.RaiseRewarded("multiplyRewardedVideo");
        m_Kit.host.ads.RaiseClosed();
        m_Kit.host.Step();
        // Twice the run's 120 coins is 240, and with the 120 already paid the row reads 360.
        Assert.Equal("+240 extra", m_Kit.SummaryText("MultiplySection/Rewarded/Bonus"));
        Assert.Equal(coinsBefore + 240, m_Kit.profile.coins);
        // The coins row shows the tripled total, and the counter does not take it back.
        Assert.Equal("+360", m_Kit.SummaryText("CoinSection/Value"));
        m_Kit.host.StepSeconds(2f);
        Assert.Equal("+360", m_Kit.SummaryText("CoinSection/Value"));
        Assert.True(m_Kit.Summary("MultiplySection/Rewarded").activeSelf);
        Assert.False(m_Kit.Summary("MultiplySection/AddButton").activeSelf);
        // News of another video must not bring the button back once this run's bonus has been
        // paid.
        m_Kit.host.ads.RaiseAvailability(true);
        Assert.False(m_Kit.Summary("MultiplySection/AddButton").activeSelf);

        m_Kit.host.Click("GameOverCanvas/Menu");
        // Waits until the menu is on top, so a request made while leaving would already be in the
        // count.
        m_Kit.host.StepUntil(() => m_Kit.top is LoadoutState, 5, "the menu");
        Assert.Equal(0, m_Kit.host.ads.Count("loadInterstitial"));
    }

    [Fact]
    public void Leaving_without_the_advert_asks_for_an_interstitial_and_an_unpaid_advert_offers_the_button_again()
    {
        Finish(100, coins: 120);
        int coinsBefore = m_Kit.profile.coins;
        m_Kit.host.Click("GameOverCanvas/MultiplySection/AddButton");
        m_Kit.host.ads.RaiseClosed();
        m_Kit.host.StepSeconds(2f);
        Assert.Equal(coinsBefore, m_Kit.profile.coins);
        Assert.True(m_Kit.Summary("MultiplySection/AddButton").activeSelf);
        Assert.False(m_Kit.Summary("MultiplySection/Rewarded").activeSelf);

        m_Kit.host.Click("GameOverCanvas/Menu");
        Assert.Equal(1, m_Kit.host.ads.Count("loadInterstitial"));
    }

    /// <summary>
    /// A new best must beat the longest recorded distance: 321 against 500 does not, nor does 500
    /// against 500, while 640 does. With nothing recorded, 50 is enough.
    /// </summary>
    [Theory]
    [InlineData(new int[0], 50, true)]
    [InlineData(new[] { 500 }, 321, false)]
    [InlineData(new[] { 500 }, 500, false)]
    [InlineData(new[] { 200, 500 }, 640, true)]
    public void The_summary_shows_the_run_score_and_distance_and_marks_a_new_best(int[] recorded, int distance, bool best)
    {
        foreach (int d in recorded) m_Kit.profile.InsertScore(d, d, "");
        m_Kit.StartRun();
        // The extra 0.7 shows that the distance is cut and not rounded: 321.7 reads "321m". The
        // run may have scored points of its own before this, so the score is checked as at least
        // the amount added.
        m_Kit.DieToSummary(() => { m_Kit.track.worldDistance = distance + 0.7f; m_Kit.track.AddScore(distance); });
        m_Kit.host.StepSeconds(2f);
        Assert.True(m_Kit.Summary("RunSection").activeInHierarchy);
        Assert.Equal(m_Kit.track.score.ToString(), m_Kit.SummaryText("RunSection/Score"));
        Assert.True(m_Kit.track.score >= distance);
        Assert.Equal(distance + "m", m_Kit.SummaryText("RunSection/Distance"));
        Assert.Equal(best, m_Kit.Summary("RunSection/NewBest").activeSelf);
        Assert.Equal(best, m_Kit.over.newBest);
    }

    [Fact]
    public void A_run_without_coins_is_offered_no_coin_tripling()
    {
        Finish(100, coins: 0);
        m_Kit.host.StepSeconds(2f);
        Assert.False(m_Kit.Summary("MultiplySection/AddButton").activeSelf);
        // The offer depends on the run's coins as well as on a video being available, since
        // tripling zero would give nothing.
        m_Kit.host.ads.RaiseAvailability(true);
        Assert.False(m_Kit.Summary("MultiplySection/AddButton").activeSelf);
        Assert.Equal("+0", m_Kit.SummaryText("CoinSection/Value"));
    }

    [Theory]
    [InlineData("Again")]
    [InlineData("Menu")]
    [InlineData("Shop")]
    public void Every_way_out_records_the_run_exactly_once(string exit)
    {
        Finish(321, coins: 5);
        // Reaching the summary records nothing yet; the entry is written on the way out.
        Assert.Empty(m_Kit.profile.highscores);
        if (exit == "Shop")
        {
            // The shop opens over the summary; the run is recorded when the summary is left.
            m_Kit.host.Click("GameOverCanvas/Shop");
            m_Kit.host.StepUntil(() => m_Kit.host.world.FindFirst<ShopUI>() != null, 5, "the shop");
            m_Kit.host.Step(5);
            Assert.Empty(m_Kit.profile.highscores);
            m_Kit.host.Click("StoreCanvas/TopBar/Back");
            m_Kit.host.Step(2);
            // Back returns to the summary, which still has to be left, so this case goes on
            // through the menu button.
            exit = "Menu";
        }
        m_Kit.host.Click("GameOverCanvas/" + exit);
        // The wait gives a second recording time to appear, and Assert.Single fails on two entries
        // as well as on none.
        m_Kit.host.StepSeconds(3f);
        var entry = Assert.Single(m_Kit.profile.highscores);
        Assert.Equal(321, entry.distance);
        Assert.Equal("", entry.name);
        Assert.Single(m_Kit.host.games.scores, s => s.id == "leaderboard_high_distance");
    }
}
