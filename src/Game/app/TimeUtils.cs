using System.Collections;
using System.Globalization;

namespace HordeRunner.Game.App;

/// <summary>The current time corrected by the game server's clock, so a changed device clock cannot cheat timed rewards.</summary>
public static class TimeUtils
{
    public const string TimePath = "/utils/gettime.php";

    // The server, the last fetch and the device clock belong to the world (its registry).
    sealed class Clock
    {
        public string url;
        public bool urlSet, isInitialized, realTime;
        public DateTime serverTime;
        public double difference;
        public Func<DateTime> localClock = static () => DateTime.Now;
    }
    static Clock C => FrontDoor.State<Clock>();
    static string s_Url { get => C.url; set => C.url = value; }
    static bool s_UrlSet { get => C.urlSet; set => C.urlSet = value; }

    /// <summary>The time endpoint; null when no usable server is configured.</summary>
    public static string _url
    {
        get
        {
            if (!s_UrlSet) SetServer(GameSettings.current.timeServer);
            return s_Url;
        }
    }

    public static DateTime serverTime { get => C.serverTime; private set => C.serverTime = value; }
    public static bool isInitialized { get => C.isInitialized; private set => C.isInitialized = value; }
    public static double difference { get => C.difference; private set => C.difference = value; }
    public static bool realTime { get => C.realTime; private set => C.realTime = value; }
    public static string timeFormat => "MM-dd-yyyy HH:mm:ss";

    /// <summary>The device clock; tests replace it to let hours pass in an instant.</summary>
    public static Func<DateTime> localClock { get => C.localClock; set => C.localClock = value; }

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

    // The answer names no time zone (our server answers UTC, the device reads its local time), so an honest
    // server and device differ by up to the 26 hours between the furthest zones; an hour more covers a device
    // clock that drifted or missed a daylight-saving change. Further off is a fault or a forgery, and taken as
    // the time it would stamp spins years ahead and lock the free spin.
    public static readonly TimeSpan MaxServerOffset = TimeSpan.FromHours(27);
    // A device clock before this was never set (a board without a clock battery starts in 1970 or 2000): then
    // the server is the only clock there is, and is believed unless it names a time as impossible.
    static readonly DateTime s_ClockSetAfter = new(2025, 1, 1);
    static readonly DateTime s_ClockBefore = new(2200, 1, 1);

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
            else if (parsed < s_ClockSetAfter || parsed >= s_ClockBefore)
                Log.Warning("Time server answered " + parsed.ToString(timeFormat, CultureInfo.InvariantCulture) + ", which cannot be now; using the device clock.");
            else if (localClock() is var device && device >= s_ClockSetAfter && (parsed - device).Duration() > MaxServerOffset)
                Log.Warning("Time server answered " + parsed.ToString(timeFormat, CultureInfo.InvariantCulture)
                    + ", more than " + MaxServerOffset.TotalHours + " hours from the device clock; using the device clock.");
            else ok = true;
        }

        isInitialized = true;
        realTime = ok;
        // One reading of the clock, so without a server the difference is exactly 0.
        var local = localClock();
        serverTime = ok ? parsed : local;
        difference = (serverTime - local).TotalSeconds;
    }

    static DateTime Now => localClock().AddSeconds(difference);

    public static string GetTimeString() => Now.ToString(timeFormat, CultureInfo.InvariantCulture);

    /// <summary>The corrected now in UTC (the device's zone taken off).</summary>
    public static DateTime utcNow
    {
        get
        {
            var now = Now;
            return now.Kind == DateTimeKind.Utc ? now : DateTime.SpecifyKind(now, DateTimeKind.Local).ToUniversalTime();
        }
    }

    /// <summary>Whole seconds from the stamp to the corrected now; negative for a stamp in the future.
    /// A stamp that does not parse (a damaged save) counts as long past, with a warning, so any wait
    /// measured from it is over instead of the game stopping.</summary>
    public static int GetSecondsFromStringTime(string time)
    {
        if (TryGetSecondsFromStringTime(time, out var secs)) return secs;
        Log.Warning("Time stamp \"" + time + "\" is not a time, counted as long past.");
        return int.MaxValue;
    }

    public static bool TryGetSecondsFromStringTime(string time, out int seconds)
    {
        seconds = 0;
        if (!TryParse(time, out var t)) return false;
        seconds = (int)Math.Clamp(Math.Round((Now - t).TotalSeconds, MidpointRounding.ToEven), int.MinValue, int.MaxValue);
        return true;
    }

    /// <summary>Countdown text "hh:mm:ss"; a wait of a day or more puts the whole days in front
    /// ("1d 02:03:04") so a long wait never reads short. Below zero reads as 00:00:00.</summary>
    public static string SecondsToStringTime(int secs)
    {
        var span = TimeSpan.FromSeconds(Math.Max(0, secs));
        var clock = string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", span.Hours, span.Minutes, span.Seconds);
        return span.Days > 0 ? span.Days.ToString(CultureInfo.InvariantCulture) + "d " + clock : clock;
    }

    static bool TryParse(string text, out DateTime t)
    {
        t = default;
        return text != null && DateTime.TryParseExact(text.Trim(), timeFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out t);
    }
}
