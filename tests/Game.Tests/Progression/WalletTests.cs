using HordeRunner.Game.Tests.Support;

namespace HordeRunner.Game.Tests.Progression;

/// <summary>The wallet's own rules: sums stop at the limit, a charge never goes below zero, one event per change.</summary>
public sealed class WalletTests : IDisposable
{
    readonly GameTestHost m_Host = new();
    readonly List<(Currency currency, int balance)> m_Events = new();
    readonly PlayerData m_Profile;

    public WalletTests()
    {
        PlayerData.Create();
        m_Profile = PlayerData.instance;
        m_Profile.wallet.changed += (c, b) => m_Events.Add((c, b));
    }

    public void Dispose() => m_Host.Dispose();

    PlayerData Saved() { Assert.True(PlayerData.WaitForBackgroundSaves()); return PlayerData.ReadFile(m_Profile.saveFile, out _); }

    [Theory]
    // start, credit, balance after, credited
    [InlineData(0, 250, 250, 250)]
    [InlineData(int.MaxValue - 10, 100, int.MaxValue, 10)]
    [InlineData(int.MaxValue, 5, int.MaxValue, 0)]
    [InlineData(40, 0, 40, 0)]
    public void A_credit_stops_at_the_limit_and_says_what_it_added(int start, int amount, int after, int credited)
    {
        foreach (var currency in new[] { Currency.Coins, Currency.Premium })
        {
            m_Profile.wallet.Restore(start, start);
            m_Profile.Save();
            m_Events.Clear();
            Assert.Equal(credited, m_Profile.wallet.Credit(currency, amount));
            Assert.Equal(after, m_Profile.wallet.Balance(currency));
            Assert.Equal(credited == 0 ? Array.Empty<(Currency, int)>() : new[] { (currency, after) }, m_Events);
            Assert.Equal(after, currency == Currency.Coins ? Saved().coins : Saved().premium);
        }
    }

    [Theory]
    // balance, charge, pays, balance after
    [InlineData(100, 100, true, 0)]
    [InlineData(100, 30, true, 70)]
    [InlineData(29, 30, false, 29)]
    [InlineData(0, 1, false, 0)]
    [InlineData(0, 0, true, 0)]
    public void A_charge_the_balance_cannot_cover_takes_nothing(int balance, int amount, bool pays, int after)
    {
        m_Profile.wallet.Restore(balance, balance);
        m_Profile.Save();
        m_Events.Clear();
        Assert.Equal(pays, m_Profile.wallet.Charge(Currency.Premium, amount));
        Assert.Equal(after, m_Profile.premium);
        Assert.Equal(balance, m_Profile.coins);
        Assert.Equal(pays && amount > 0 ? 1 : 0, m_Events.Count);
        Assert.Equal(after, Saved().premium);
    }

    [Theory]
    [InlineData(750, 5, true)]
    [InlineData(749, 5, false)]
    [InlineData(750, 4, false)]
    public void A_price_in_both_currencies_is_taken_whole_or_not_at_all(int coins, int premium, bool pays)
    {
        m_Profile.wallet.Restore(coins, premium);
        Assert.Equal(pays, m_Profile.wallet.Charge(750, 5));
        Assert.Equal(pays ? (coins - 750, premium - 5) : (coins, premium), (m_Profile.coins, m_Profile.premium));
    }

    [Fact]
    public void Negative_amounts_are_refused_and_a_negative_balance_from_a_file_counts_as_none()
    {
        m_Profile.wallet.Restore(10, 10);
        Assert.Throws<ArgumentOutOfRangeException>(() => m_Profile.wallet.Credit(Currency.Coins, -5));
        Assert.Throws<ArgumentOutOfRangeException>(() => m_Profile.wallet.Charge(Currency.Coins, -5));
        Assert.Equal(10, m_Profile.coins);

        m_Profile.wallet.Restore(-40, -1);
        Assert.Equal((0, 0), (m_Profile.coins, m_Profile.premium));
    }
}
