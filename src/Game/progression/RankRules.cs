namespace HordeRunner.Game.Progression;

/// <summary>The rank's formulas: the distance to the next rank and the rewards paid on reaching it, and the
/// rank a loaded profile takes from its total distance.</summary>
public static class RankRules
{
    static int RankDistanceMultiplier => GameManager.instance != null ? GameManager.instance.rankDistanceMultiplayer : 2000;
    static int CoinsRewardBase => GameManager.instance != null ? GameManager.instance.coinsRewardBase : 750;
    static int PremiumRewardBase => GameManager.instance != null ? GameManager.instance.premiumRewardBase : 2;

    // Huge ranks would wrap to negative thresholds (a rank-up loop that never ends): the products stop at int.MaxValue.
    static int RankProduct(int multiplier, int r) => Saturating.ToInt((double)multiplier * ((double)r * r + r + 1));

    public static int NextRankDistance(int rank) => RankProduct(RankDistanceMultiplier, rank);
    public static int NextCoinReward(int rank) => RankProduct(CoinsRewardBase, rank);
    public static int NextPremiumReward(int rank) => RankProduct(PremiumRewardBase, rank);

    /// <summary>Rank a loaded profile gets from its total distance; fixed thresholds, 6500 m and up keeps the stored rank.</summary>
    public static int AtLoad(int totalDistance, int storedRank) =>
        totalDistance < 500 ? 0 : totalDistance < 1500 ? 1 : totalDistance < 3500 ? 2 : totalDistance < 6500 ? 3 : storedRank;
}
