using System.Net.Http;
using System.Text.Json;

namespace HordeRunner.Game.Platform.Online;

/// <summary>Remote configuration from the game server. The last values served are kept in the data folder
/// (<c>server-config.json</c>, with their version in <c>server-config.version</c>) and asked for again with
/// that version, so the server sends them only when they changed; offline the kept ones (or, before any
/// fetch, the local source) serve. Reading and typed getters are the local configuration's own.</summary>
public sealed class OnlineRemoteConfig : IRemoteConfig
{
    public const string ValuesFile = "server-config.json", VersionFile = "server-config.version";
    readonly ServerConnection m_Server;
    readonly string m_DataFolder;
    readonly LocalRemoteConfig m_FromServer;
    readonly LocalRemoteConfig m_Offline;
    IRemoteConfig m_Reading;

    public event Action<RemoteFetchStatus> fetchCompleted;
    /// <summary>The version of the values in use; 0 before the server was ever reached.</summary>
    public long version { get; private set; }
    /// <summary>The last fetch got new values from the server (not "unchanged", not offline).</summary>
    public bool lastFetchChanged { get; private set; }

    public OnlineRemoteConfig(ServerConnection server, string dataFolder, LocalRemoteConfig offline, float timeoutSeconds, MainThreadQueue main)
    {
        m_Server = server;
        m_DataFolder = dataFolder;
        m_Offline = offline;
        m_FromServer = new LocalRemoteConfig(dataFolder, ValuesFile, timeoutSeconds, main);
        m_FromServer.fetchCompleted += s => fetchCompleted?.Invoke(s);
        m_Offline.fetchCompleted += s => fetchCompleted?.Invoke(s);
        m_Reading = File.Exists(Path.Combine(dataFolder, ValuesFile)) ? m_FromServer : m_Offline;
        version = ReadVersion();
    }

    public void Fetch(IReadOnlyDictionary<string, string> userAttributes, IReadOnlyDictionary<string, string> appAttributes)
    {
        Task.Run(async () =>
        {
            long known = ReadVersion();
            bool kept = File.Exists(Path.Combine(m_DataFolder, ValuesFile));
            var r = await m_Server.Send(HttpMethod.Get, "v1/config", null, signed: false, ifNoneMatch: kept && known > 0 ? "\"" + known + "\"" : null).ConfigureAwait(false);
            lastFetchChanged = false;
            if (r.ok && r.body.ValueKind == JsonValueKind.Object && r.body.TryGetProperty("values", out var values))
            {
                try
                {
                    AtomicFile.WriteAllText(Path.Combine(m_DataFolder, ValuesFile), values.GetRawText());
                    long v = r.body.GetProperty("version").GetInt64();
                    AtomicFile.WriteAllText(Path.Combine(m_DataFolder, VersionFile), v.ToString(System.Globalization.CultureInfo.InvariantCulture));
                    version = v;
                    kept = true;
                    lastFetchChanged = true;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Warning("Cannot keep the server's remote configuration: " + e.Message);
                }
            }
            else if (r.status != 304 && r.status != 0) Log.Warning("Game server answered " + r.status + " for the remote configuration.");
            m_Reading = kept ? m_FromServer : m_Offline;
            m_Reading.Fetch(userAttributes, appAttributes);
        });
    }

    long ReadVersion()
    {
        try { return long.TryParse(File.ReadAllText(Path.Combine(m_DataFolder, VersionFile)).Trim(), out var v) ? v : 0; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return 0; }
    }

    public float GetFloat(string key, float defaultValue) => m_Reading.GetFloat(key, defaultValue);
    public int GetInt(string key, int defaultValue) => m_Reading.GetInt(key, defaultValue);
    public bool GetBool(string key, bool defaultValue) => m_Reading.GetBool(key, defaultValue);
    public string GetString(string key, string defaultValue) => m_Reading.GetString(key, defaultValue);
}
