namespace HordeRunner.Game.Progression;

public enum Currency { Coins, Premium }

/// <summary>How a change of the wallet reaches save.bin.</summary>
public enum WalletSave
{
    /// <summary>The profile is written before the call returns (menus).</summary>
    Now,
    /// <summary>A snapshot is handed to the background writer, so the frame does not wait (mid-run).</summary>
    InBackground,
    /// <summary>The caller writes this change in the one save it makes right after, together with what
    /// belongs with it (a purchase and its transaction id, a run's earnings and its distance).</summary>
    WithCaller,
}

/// <summary>The player's coins and premium, owned by the profile: the only way they change. Sums stop at
/// the int limit instead of wrapping, a charge the balance cannot cover takes nothing, and every change
/// raises <see cref="changed"/> once.</summary>
public sealed class Wallet
{
    readonly PlayerData m_Profile;
    int m_Coins, m_Premium;

    internal Wallet(PlayerData profile) => m_Profile = profile;

    public int coins => m_Coins;
    public int premium => m_Premium;

    /// <summary>Raised after every change with the currency and its new balance.</summary>
    public event Action<Currency, int> changed;

    public int Balance(Currency currency) => currency == Currency.Coins ? m_Coins : m_Premium;

    /// <summary>Adds <paramref name="amount"/> (at most up to int.MaxValue) and returns what was added.</summary>
    public int Credit(Currency currency, int amount, WalletSave save = WalletSave.Now)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(amount);
        int before = Balance(currency);
        int after = Saturating.Add(before, amount);
        if (after != before) Set(currency, after, save);
        return after - before;
    }

    /// <summary>Takes <paramref name="amount"/> when the balance covers it (equal is enough); otherwise
    /// nothing changes and the answer is false.</summary>
    public bool Charge(Currency currency, int amount, WalletSave save = WalletSave.Now)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(amount);
        int before = Balance(currency);
        if (before < amount) return false;
        if (amount > 0) Set(currency, before - amount, save);
        return true;
    }

    /// <summary>Takes both prices, or nothing at all when either balance falls short.</summary>
    public bool Charge(int coins, int premium, WalletSave save = WalletSave.Now)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(coins);
        ArgumentOutOfRangeException.ThrowIfNegative(premium);
        if (m_Coins < coins || m_Premium < premium) return false;
        if (coins > 0) { m_Coins -= coins; changed?.Invoke(Currency.Coins, m_Coins); }
        if (premium > 0) { m_Premium -= premium; changed?.Invoke(Currency.Premium, m_Premium); }
        if (coins > 0 || premium > 0) Save(save);
        return true;
    }

    /// <summary>Balances read from a file or set by a new game: nothing is saved, a negative value (a damaged
    /// or hand-edited file) counts as none.</summary>
    internal void Restore(int coins, int premium)
    {
        bool c = m_Coins != Math.Max(0, coins), p = m_Premium != Math.Max(0, premium);
        m_Coins = Math.Max(0, coins);
        m_Premium = Math.Max(0, premium);
        if (c) changed?.Invoke(Currency.Coins, m_Coins);
        if (p) changed?.Invoke(Currency.Premium, m_Premium);
    }

    void Set(Currency currency, int balance, WalletSave save)
    {
        if (currency == Currency.Coins) m_Coins = balance; else m_Premium = balance;
        changed?.Invoke(currency, balance);
        Save(save);
    }

    void Save(WalletSave save)
    {
        if (save == WalletSave.Now) m_Profile.Save();
        else if (save == WalletSave.InBackground) m_Profile.SaveInBackground();
    }
}
