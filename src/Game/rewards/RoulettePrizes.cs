
namespace HordeRunner.Game.Rewards;

/// <summary>What the wheel pays and how its prizes are named, and which slot stops under the pointer.</summary>
public static class RoulettePrizes
{
    /// <summary>The prize as the wheel's caption names it: a key whose {0}... is written in the current language.</summary>
    public static TextArg Arg(RouletteController.Reward r) => TextArg.Key(r.type switch
    {
        RouletteController.Type.COINS => "prize.coins",
        RouletteController.Type.PREMIUM => "prize.premium",
        RouletteController.Type.MAGNET => "prize.magnet",
        RouletteController.Type.LIFE => "prize.life",
        RouletteController.Type.MULTIPLY => "prize.multiply",
        _ => "prize.invincible",
    });

    public static string Name(RouletteController.Reward r) => r.type switch
    {
        RouletteController.Type.COINS => r.value + " coins",
        RouletteController.Type.PREMIUM => r.value + " premium",
        RouletteController.Type.MAGNET => "a coin magnet",
        RouletteController.Type.LIFE => "an extra life",
        RouletteController.Type.MULTIPLY => "a score multiplier",
        _ => "an invincibility",
    };

    public static float Wrap(float degrees)
    {
        float d = degrees % 360f;
        return d < 0 ? d + 360f : d;
    }

    /// <summary>The slot under the pointer for a wheel angle in degrees; -1 for a non-finite angle.</summary>
    public static int Slot(float angle)
    {
        if (angle < 0) angle += 360;
        if ((angle >= 337.5f && angle < 360f) || (angle >= 0f && angle < 22.5f)) return 0;
        if (angle >= 22.5f && angle < 67.5f) return 7;
        if (angle >= 67.5f && angle < 112.5f) return 6;
        if (angle >= 112.5f && angle < 157.5f) return 5;
        if (angle >= 157.5f && angle < 202.5f) return 4;
        if (angle >= 202.5f && angle < 247.5f) return 3;
        if (angle >= 247.5f && angle < 292.5f) return 2;
        if (angle >= 292.5f && angle < 337.5f) return 1;
        return -1;
    }

    /// <summary>Pays <paramref name="reward"/> into the profile and saves it.</summary>
    public static void Pay(PlayerData p, RouletteController.Reward reward)
    {
        if (p == null) return;
        switch (reward.type)
        {
            case RouletteController.Type.COINS: p.wallet.Credit(Currency.Coins, Math.Max(0, reward.value), WalletSave.WithCaller); break;
            case RouletteController.Type.PREMIUM: p.wallet.Credit(Currency.Premium, Math.Max(0, reward.value), WalletSave.WithCaller); break;
            // A power-up slot is one unit, whatever its value.
            case RouletteController.Type.MAGNET: Grant(p, Consumable.ConsumableType.COIN_MAG); break;
            case RouletteController.Type.LIFE: Grant(p, Consumable.ConsumableType.EXTRALIFE); break;
            case RouletteController.Type.MULTIPLY: Grant(p, Consumable.ConsumableType.SCORE_MULTIPLAYER); break;
            case RouletteController.Type.INVINCIBLE: Grant(p, Consumable.ConsumableType.INVINCIBILITY); break;
        }
        p.Save();
    }

    static void Grant(PlayerData p, Consumable.ConsumableType type)
    {
        p.consumables.TryGetValue(type, out var n);
        p.consumables[type] = n + 1;
    }
}
