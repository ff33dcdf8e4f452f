namespace HordeRunner.Game.Platform;

/// <summary>Which addresses the game may fetch from: https anywhere, plain http only on this machine.</summary>
public static class WebAddress
{
    public static bool IsAllowed(string url, out Uri uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url.Trim(), UriKind.Absolute, out var u)) return false;
        if (u.Scheme == Uri.UriSchemeHttps || (u.Scheme == Uri.UriSchemeHttp && u.IsLoopback))
        {
            uri = u;
            return true;
        }
        return false;
    }

    public static bool LooksLikeUrl(string s) =>
        s != null && (s.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || s.StartsWith("https://", StringComparison.OrdinalIgnoreCase));
}
