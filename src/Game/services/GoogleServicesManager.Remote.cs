using HordeRunner.Engine;

namespace HordeRunner.Game;

public partial class GoogleServicesManager
{
    public float MinSpeed { get; private set; }
    public float MaxSpeed { get; private set; }
    public float SpeedAcc { get; private set; }
    public string Version { get; private set; } = "";
    public string VersionLog { get; private set; } = "";
    public bool HideBanner { get; private set; }
    public bool HideIntersitial { get; private set; }
    public int RewardedAdReward { get; private set; }
    public int DailySpinMaxCount { get; private set; }
    public int WaitingToSpinSeconds { get; private set; }
    public int FirstInterstitialAfterSeconds { get; private set; }

    /// <summary>The notes shown on the new-version panel.</summary>
    public string popupVersionLogText { get; private set; } = "";

    /// <summary>Every completed fetch, successful or not, reads all keys again with their defaults.</summary>
    void OnFetchCompleted(RemoteFetchStatus status)
    {
        var r = m_Remote;
        MinSpeed = r.GetFloat("MinSpeed", 0f);
        MaxSpeed = r.GetFloat("MaxSpeed", 0f);
        SpeedAcc = r.GetFloat("SpeedAcc", 0f);
        Version = r.GetString("Version", "") ?? "";
        VersionLog = r.GetString("VersionLog", "") ?? "";
        HideBanner = r.GetBool("HideBanner", false);
        HideIntersitial = r.GetBool("HideIntersitial", false);
        RewardedAdReward = r.GetInt("RewardedAdReward", 0);
        DailySpinMaxCount = r.GetInt("DailySpinMaxCount", 0);
        WaitingToSpinSeconds = r.GetInt("WaitingToSpinSeconds", 0);
        FirstInterstitialAfterSeconds = r.GetInt("FirstInterstitialAfterSeconds", 0);
        Log.Debug("Remote configuration fetched: " + status);
        CheckVersion();
    }

    void CheckVersion()
    {
        if (!IsOlder(installedVersion, Version)) return;
        popupVersionLogText = VersionLog;
        popupVersion?.SetActive(true);
    }

    /// <summary>True when <paramref name="installed"/> is a lower dotted version than <paramref name="remote"/>;
    /// false when either is empty or malformed.</summary>
    public static bool IsOlder(string installed, string remote)
    {
        if (string.IsNullOrWhiteSpace(remote) || string.IsNullOrWhiteSpace(installed)) return false;
        if (!System.Version.TryParse(remote.Trim(), out var r) || !System.Version.TryParse(installed.Trim(), out var i)) return false;
        return Normalise(i) < Normalise(r);
    }

    // "1.2" and "1.2.0" are the same version.
    static System.Version Normalise(System.Version v) =>
        new(v.Major, v.Minor, Math.Max(v.Build, 0), Math.Max(v.Revision, 0));
}
