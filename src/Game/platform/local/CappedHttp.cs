using System.Net.Http;
using System.Text;

namespace HordeRunner.Game.Platform.Local;

/// <summary>HTTP as a hostile server may serve it: no redirects followed (each hop would need the address
/// rules again), and a body read from the stream only up to a cap, so a huge answer costs no memory.</summary>
internal static class CappedHttp
{
    public const int TimeBodyCap = 64 * 1024;
    public const int ConfigBodyCap = 1024 * 1024;

    public static HttpClient NewClient(float timeoutSeconds) =>
        new(new HttpClientHandler { AllowAutoRedirect = false }) { Timeout = Deadline(timeoutSeconds) };

    static TimeSpan Deadline(float timeoutSeconds) => TimeSpan.FromSeconds(timeoutSeconds > 0 && timeoutSeconds <= 300 ? timeoutSeconds : 10);

    /// <summary>The status and body of a GET, all of it within <paramref name="timeoutSeconds"/>: the client's own
    /// timeout ends with the headers, so a server that trickles its body a byte at a time would hold on for ever.
    /// Throws <see cref="OperationCanceledException"/> when the time is up.</summary>
    public static async Task<(int status, string body)> Get(HttpClient http, Uri uri, int cap, float timeoutSeconds)
    {
        using var deadline = new CancellationTokenSource(Deadline(timeoutSeconds));
        using var response = await http.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, deadline.Token).ConfigureAwait(false);
        var body = await ReadBody(response, cap, deadline.Token).ConfigureAwait(false);
        return ((int)response.StatusCode, body);
    }

    /// <summary>The body as text; throws <see cref="InvalidDataException"/> when it is longer than <paramref name="cap"/> bytes.</summary>
    public static async Task<string> ReadBody(HttpResponseMessage response, int cap, CancellationToken token = default)
    {
        long? declared = response.Content.Headers.ContentLength;
        if (declared > cap) throw TooLarge(cap);
        using var stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        var buffer = new byte[Math.Min(cap + 1, declared is long d ? (int)d + 1 : 8192)];
        int length = 0;
        while (true)
        {
            if (length == buffer.Length)
            {
                if (buffer.Length > cap) throw TooLarge(cap);
                Array.Resize(ref buffer, Math.Min(cap + 1, buffer.Length * 2));
            }
            int n = await stream.ReadAsync(buffer.AsMemory(length), token).ConfigureAwait(false);
            if (n == 0) break;
            length += n;
            if (length > cap) throw TooLarge(cap);
        }
        return Encoding.UTF8.GetString(buffer, 0, length);
    }

    static InvalidDataException TooLarge(int cap) => new($"the answer is longer than {cap} bytes");
}
