using System.Collections;
using System.Globalization;
using HordeRunner.Engine;

namespace HordeRunner.Game;

/// <summary>The current time corrected by the game server's clock, so a changed device clock cannot cheat timed rewards.</summary>
public static class TimeUtils
{
    public const string TimePath = "/utils/gettime.php";

    static string s_Url;
    static bool s_UrlSet;
    static string s_TimeFormat;

    /// <summary>The time endpoint; null when no usable server is configured.</summary>
    public static string _url
    {
        get
        {
            if (!s_UrlSet) SetServer(GameSettings.current.timeServer);
            return s_Url;
        }
    }

    public static DateTime serverTime { get; private set; }
    public static bool isInitialized { get; private set; }
    public static double difference { get; private set; }
    public static bool realTime { get; private set; }
    public static string timeFormat => s_TimeFormat ??= "MM-dd-yyyy HH:mm:ss";

    /// <summary>Points the endpoint at the web server <paramref name="baseAddress"/> and forgets the last fetch.
    /// Only https is accepted, or plain http on this machine; anything else means no server.</summary>
    public static void SetServer(string baseAddress)
    {
        s_UrlSet = true;
        s_Url = null;
        isInitialized = false;
        realTime = false;
        difference = 0;
        if (string.IsNullOrWhiteSpace(baseAddress)) return;
        if (!WebAddress.IsAllowed(baseAddress, out var uri))
        {
            Log.Warning("Time server " + baseAddress + " refused: it must be an https address. Using the device clock.");
            return;
        }
        var b = new UriBuilder(uri) { Path = TimePath, Query = "" };
        s_Url = b.Uri.AbsoluteUri;
    }

    // A server time further off than this is not a clock but a fault (or an attack): the time functions
    // would overflow on it.
    const double k_MaxServerOffsetDays = 3652.5;

    /// <summary>Stepped task: fetches the server time once (again when forced). Without an answer the device clock is used.</summary>
    public static IEnumerator InitRealTime(bool forceUpdate)
    {
        if (forceUpdate) isInitialized = false;
        if (isInitialized) yield break;

        var url = _url;
        var web = PlatformServices.web;
        bool ok = false;
        DateTime parsed = default;
        if (url != null && web != null)
        {
            var request = web.Get(url);
            yield return request;
            if (request.isNetworkError)
                Log.Warning("Time server unreachable (" + (request.error ?? "no answer") + "), using the device clock.");
            else if (request.statusCode < 200 || request.statusCode > 299)
                Log.Warning("Time server answered status " + request.statusCode + ", using the device clock.");
            else if (!TryParse(request.text, out parsed))
                Log.Warning("Time server answered no time stamp, using the device clock.");
            else if (Math.Abs((parsed - DateTime.Now).TotalDays) > k_MaxServerOffsetDays)
                Log.Warning("Time server answered " + parsed.ToString(timeFormat, CultureInfo.InvariantCulture)
                    + ", more than ten years from the device clock; using the device clock.");
            else ok = true;
        }

        isInitialized = true;
        realTime = ok;
        serverTime = ok ? parsed : DateTime.Now;
        difference = (serverTime - DateTime.Now).TotalSeconds;
    }

    static DateTime Now => DateTime.Now.AddSeconds(difference);

    public static string GetTimeString() => Now.ToString(timeFormat, CultureInfo.InvariantCulture);

    /// <summary>Whole seconds from the stamp to the corrected now; negative for a stamp in the future.
    /// Throws <see cref="FormatException"/> for a stamp that does not parse.</summary>
    public static int GetSecondsFromStringTime(string time)
    {
        if (!TryGetSecondsFromStringTime(time, out var secs)) throw new FormatException("Not a time stamp: " + time);
        return secs;
    }

    public static bool TryGetSecondsFromStringTime(string time, out int seconds)
    {
        seconds = 0;
        if (!TryParse(time, out var t)) return false;
        seconds = (int)Math.Round((Now - t).TotalSeconds, MidpointRounding.ToEven);
        return true;
    }

    public static string SecondsToStringTime(int secs)
    {
        var span = TimeSpan.FromSeconds(secs);
        return string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", span.Hours, span.Minutes, span.Seconds);
    }

    static bool TryParse(string text, out DateTime t)
    {
        t = default;
        return text != null && DateTime.TryParseExact(text.Trim(), timeFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out t);
    }
}
