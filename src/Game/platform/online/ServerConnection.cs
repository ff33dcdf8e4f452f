using System.Net.Http;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;

namespace HordeRunner.Game.Platform.Online;

/// <summary>One reply of the game server: the status (0 when no answer came) and the JSON body.</summary>
public readonly record struct ServerReply(int status, JsonElement body, string error, string tag = null)
{
    public bool ok => status is >= 200 and < 300;
    /// <summary>Nothing arrived, or the server is busy or failing: worth trying again later.</summary>
    public bool retryLater => status == 0 || status == 429 || status >= 500;
}

/// <summary>The game's line to its server: the address, the account (made on first use), and JSON
/// requests on worker threads with capped answers. Never throws for a network fault.</summary>
public sealed class ServerConnection : IDisposable
{
    public const int AnswerCap = 256 * 1024;
    readonly HttpClient m_Http;
    readonly string m_DataFolder;
    readonly SemaphoreSlim m_SignUp = new(1, 1);
    volatile ServerAccount m_Account;

    public Uri baseAddress { get; }
    public ServerAccount account => m_Account;

    ServerConnection(Uri address, string dataFolder, float timeoutSeconds)
    {
        baseAddress = address;
        m_DataFolder = dataFolder;
        m_Http = CappedHttp.NewClient(timeoutSeconds);
        m_Account = ServerAccount.Load(dataFolder, address.AbsoluteUri);
    }

    /// <summary>A connection to <paramref name="server"/>, or null (with a log line) when the address may not be used.</summary>
    public static ServerConnection For(string server, string dataFolder, float timeoutSeconds)
    {
        if (string.IsNullOrWhiteSpace(server)) return null;
        if (!WebAddress.IsAllowed(server, out var uri))
        {
            Log.Warning("Game server " + server + " refused: it must be an https address (or http on this machine). Playing offline.");
            return null;
        }
        var b = new UriBuilder(uri) { Query = "", Fragment = "" };
        if (!b.Path.EndsWith('/')) b.Path += "/";
        return new ServerConnection(b.Uri, dataFolder, timeoutSeconds);
    }

    /// <summary>The account, made on the server the first time (once, however many callers ask at once).</summary>
    public async Task<ServerAccount> EnsureAccount(CancellationToken ct = default)
    {
        if (m_Account != null) return m_Account;
        await m_SignUp.WaitAsync(ct).ConfigureAwait(false);
        try
        {
            if (m_Account != null) return m_Account;
            var r = await Send(HttpMethod.Post, "v1/players", new { }, signed: false, ct).ConfigureAwait(false);
            if (!r.ok) return null;
            var a = new ServerAccount(baseAddress.AbsoluteUri, r.body.GetProperty("playerId").GetInt64(), r.body.GetProperty("token").GetString(), r.body.GetProperty("name").GetString());
            try { a.Save(m_DataFolder); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Without the file the account would be lost at the next start: do not use it.
                Log.Warning("Cannot keep the server account in " + m_DataFolder + ": " + e.Message);
                return null;
            }
            Log.Info("Game server: signed up as player " + a.playerId + ".");
            m_Account = a;
            return a;
        }
        finally { m_SignUp.Release(); }
    }

    public void Rename(string name) { if (m_Account != null) { m_Account = m_Account with { name = name }; TrySave(); } }

    void TrySave()
    {
        try { m_Account.Save(m_DataFolder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning("Cannot keep the server account: " + e.Message); }
    }

    public async Task<ServerReply> Send(HttpMethod method, string path, object body, bool signed, CancellationToken ct = default, string ifNoneMatch = null)
    {
        using var m = new HttpRequestMessage(method, new Uri(baseAddress, path));
        if (signed)
        {
            var a = m_Account;
            if (a == null) return new ServerReply(0, default, "no account");
            m.Headers.Authorization = new AuthenticationHeaderValue("Bearer", a.token);
        }
        if (ifNoneMatch != null) m.Headers.TryAddWithoutValidation("If-None-Match", ifNoneMatch);
        if (body != null) m.Content = new StringContent(body as string ?? JsonSerializer.Serialize(body), Encoding.UTF8, "application/json");
        try
        {
            using var response = await m_Http.SendAsync(m, HttpCompletionOption.ResponseHeadersRead, ct).ConfigureAwait(false);
            var text = await CappedHttp.ReadBody(response, AnswerCap, ct).ConfigureAwait(false);
            JsonElement json = default;
            if (text.Length > 0 && text[0] == '{')
            {
                try { json = JsonDocument.Parse(text).RootElement.Clone(); }
                catch (JsonException) { }
            }
            var tag = response.Headers.ETag?.Tag;
            return new ServerReply((int)response.StatusCode, json, null, tag);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException or InvalidOperationException or InvalidDataException)
        {
            return new ServerReply(0, default, e is TaskCanceledException ? "no answer in time" : e.Message);
        }
    }

    public void Dispose() => m_Http.Dispose();
}
