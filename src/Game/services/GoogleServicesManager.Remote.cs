
namespace HordeRunner.Game.Services;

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
        MinSpeed = Ranged("MinSpeed", r.GetFloat("MinSpeed", 0f), k_MinRemoteSpeed, k_MaxRemoteSpeed);
        MaxSpeed = Ranged("MaxSpeed", r.GetFloat("MaxSpeed", 0f), k_MinRemoteSpeed, k_MaxRemoteSpeed);
        SpeedAcc = Ranged("SpeedAcc", r.GetFloat("SpeedAcc", 0f), 0, k_MaxRemoteAcceleration);
        Version = r.GetString("Version", "") ?? "";
        VersionLog = r.GetString("VersionLog", "") ?? "";
        HideBanner = r.GetBool("HideBanner", false);
        HideIntersitial = r.GetBool("HideIntersitial", false);
        RewardedAdReward = (int)Ranged("RewardedAdReward", r.GetInt("RewardedAdReward", 0), 0, 1_000_000);
        DailySpinMaxCount = (int)Ranged("DailySpinMaxCount", r.GetInt("DailySpinMaxCount", 0), 0, 10_000);
        WaitingToSpinSeconds = (int)Ranged("WaitingToSpinSeconds", r.GetInt("WaitingToSpinSeconds", 0), 0, 366 * 86400);
        FirstInterstitialAfterSeconds = (int)Ranged("FirstInterstitialAfterSeconds", r.GetInt("FirstInterstitialAfterSeconds", 0), 0, 86400);
        Log.Debug("Remote configuration fetched: " + status);
        CheckVersion();
    }

    // A server is not trusted with values that stop the run (no speed), make it endless (NaN) or break
    // the physics (huge): outside these ranges a value counts as not delivered (0).
    const float k_MinRemoteSpeed = 0.5f, k_MaxRemoteSpeed = 100f, k_MaxRemoteAcceleration = 10f;

    static float Ranged(string key, float value, double min, double max)
    {
        // 0 is "none delivered", always allowed.
        if (value == 0 || (float.IsFinite(value) && value >= min && value <= max)) return value;
        Log.Warning(string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "Remote value {0} = {1} is outside {2} to {3}; ignored.", key, value, min, max));
        return 0;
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
