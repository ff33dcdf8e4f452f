
namespace HordeRunner.Runner.Host;

/// <summary>One paid spin of the reward wheel as the report lists it.</summary>
public sealed record SpinRecord(string kind, string type, int value);

/// <summary>Writes down every spin of the reward wheel while attached: free or advert, and what it paid.</summary>
public sealed class SpinReport
{
    readonly List<SpinRecord> m_Spins = new();
    readonly string m_LogPrefix;

    /// <param name="player">Who plays, as the log lines begin: "autoplay" for the bot, "session" for a person.</param>
    public SpinReport(string player) => m_LogPrefix = player + ": ";
    Action<bool, RouletteController.Reward> m_Handler;

    public IReadOnlyList<SpinRecord> spins => m_Spins;

    public void Attach()
    {
        m_Handler ??= OnSpin;
        RouletteController.SpinPaid -= m_Handler;
        RouletteController.SpinPaid += m_Handler;
    }

    public void Detach()
    {
        if (m_Handler != null) RouletteController.SpinPaid -= m_Handler;
    }

    void OnSpin(bool byAdvert, RouletteController.Reward reward)
    {
        var r = new SpinRecord(byAdvert ? "ad" : "free", reward.type.ToString(), reward.value);
        m_Spins.Add(r);
        HordeRunner.Engine.Diagnostics.Log.Info($"{m_LogPrefix}{r.kind} spin paid {r.type} x{r.value}");
    }
}
