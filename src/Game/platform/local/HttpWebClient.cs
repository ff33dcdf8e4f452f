using System.Net.Http;

namespace HordeRunner.Game.Platform.Local;

/// <summary>The web client over HttpClient. The request runs on a worker; the main thread sees it done
/// once every result field is written.</summary>
public sealed class HttpWebClient : IWebClient, IDisposable
{
    HttpClient m_Http;
    readonly float m_TimeoutSeconds;
    readonly int m_BodyCap;

    /// <param name="bodyCap">Longest answer read, in bytes (the time endpoint answers a few dozen).</param>
    public HttpWebClient(float timeoutSeconds, int bodyCap = CappedHttp.TimeBodyCap)
    {
        m_TimeoutSeconds = timeoutSeconds;
        m_BodyCap = bodyCap;
    }

    public IWebRequest Get(string url)
    {
        var r = new Request();
        if (!WebAddress.IsAllowed(url, out var uri))
        {
            Log.Warning("Web request to " + url + " refused: only https addresses (or http on this machine) are fetched.");
            r.Finish(true, 0, "", "address refused");
            return r;
        }
        // Made at the first request: without a server nothing is fetched, and setting up the HTTP stack
        // is a noticeable part of start-up.
        m_Http ??= CappedHttp.NewClient(m_TimeoutSeconds);
        _ = Run(uri, r);
        return r;
    }

    async Task Run(Uri uri, Request r)
    {
        try
        {
            // A redirect is an answer like any other error status: where it points is never fetched.
            var (status, body) = await CappedHttp.Get(m_Http, uri, m_BodyCap, m_TimeoutSeconds).ConfigureAwait(false);
            r.Finish(false, status, body ?? "", null);
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException or InvalidOperationException or InvalidDataException)
        {
            r.Finish(true, 0, "", e is OperationCanceledException ? "no whole answer in time" : e.Message);
        }
    }

    public void Dispose() => m_Http?.Dispose();

    sealed class Request : IWebRequest
    {
        volatile bool m_Done;
        public bool isDone => m_Done;
        public float progress => m_Done ? 1 : 0;
        public bool isNetworkError { get; private set; }
        public int statusCode { get; private set; }
        public string text { get; private set; } = "";
        /// <summary>Why the request failed, for the log.</summary>
        public string error { get; private set; }

        internal void Finish(bool networkError, int status, string body, string why)
        {
            error = why;
            isNetworkError = networkError;
            statusCode = status;
            text = body;
            m_Done = true;
        }
    }
}
