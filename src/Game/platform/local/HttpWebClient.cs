using System.Net.Http;
using HordeRunner.Engine;

namespace HordeRunner.Game.Local;

/// <summary>The web client over HttpClient. The request runs on a worker; the main thread sees it done
/// once every result field is written.</summary>
public sealed class HttpWebClient : IWebClient, IDisposable
{
    readonly HttpClient m_Http;

    public HttpWebClient(float timeoutSeconds)
    {
        m_Http = new HttpClient { Timeout = TimeSpan.FromSeconds(timeoutSeconds > 0 ? timeoutSeconds : 10) };
    }

    public IWebRequest Get(string url)
    {
        var r = new Request();
        if (!WebAddress.IsAllowed(url, out var uri))
        {
            Log.Warning("Web request to " + url + " refused: only https addresses (or http on this machine) are fetched.");
            r.Finish(true, 0, "");
            return r;
        }
        _ = Run(uri, r);
        return r;
    }

    async Task Run(Uri uri, Request r)
    {
        try
        {
            using var response = await m_Http.GetAsync(uri).ConfigureAwait(false);
            var body = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
            r.Finish(false, (int)response.StatusCode, body ?? "");
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException or InvalidOperationException)
        {
            r.Finish(true, 0, "");
        }
    }

    public void Dispose() => m_Http.Dispose();

    sealed class Request : IWebRequest
    {
        volatile bool m_Done;
        public bool isDone => m_Done;
        public float progress => m_Done ? 1 : 0;
        public bool isNetworkError { get; private set; }
        public int statusCode { get; private set; }
        public string text { get; private set; } = "";

        internal void Finish(bool networkError, int status, string body)
        {
            isNetworkError = networkError;
            statusCode = status;
            text = body;
            m_Done = true;
        }
    }
}
