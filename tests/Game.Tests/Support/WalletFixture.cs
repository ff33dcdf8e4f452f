namespace HordeRunner.Game.Tests.Support;

/// <summary>Sets a profile's balances the way a save file would give them: nothing saved, no source of
/// income involved. For arranging a test; the game itself changes them only through the wallet.</summary>
public static class WalletFixture
{
    public static void SetCoins(this PlayerData profile, int coins) => profile.wallet.Restore(coins, profile.premium);
    public static void SetPremium(this PlayerData profile, int premium) => profile.wallet.Restore(profile.coins, premium);
}
