using System.Diagnostics;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;

namespace HordeRunner.EndToEnd.Support;

/// <summary>The built game server as its own process on a loopback port, with its own data folder;
/// <see cref="Kill"/> ends it as a crash would, and <see cref="Restart"/> brings it back on the same port.</summary>
public sealed class ServerProcess : IDisposable
{
    public static string Executable => Path.Combine(AppContext.BaseDirectory, "HordeRunner.Server.dll");

    public readonly string dataDir;
    readonly bool m_OwnsData;
    public readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(30) };
    readonly string[] m_Extra;
    Process m_Process;
    public string address { get; private set; }
    readonly List<string> m_Output = new();

    // Every client of these tests shares one address: the test's own polling must not starve the game.
    ServerProcess(string[] extra, string sharedData = null)
    {
        m_Extra = extra.Concat(new[] { "--address-rate", "2000" }).ToArray();
        m_OwnsData = sharedData == null;
        dataDir = sharedData ?? Directory.CreateTempSubdirectory("horde-e2e-server-").FullName;
    }

    public static ServerProcess Start(params string[] extra)
    {
        var s = new ServerProcess(extra);
        s.Launch("http://127.0.0.1:0");
        return s;
    }

    /// <summary>A second process on the data folder of <paramref name="other"/> (its SQLite database).</summary>
    public static ServerProcess Sharing(ServerProcess other, params string[] extra)
    {
        var s = new ServerProcess(extra, other.dataDir);
        s.Launch("http://127.0.0.1:0");
        return s;
    }

    void Launch(string urls)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { Executable, "--data-dir", dataDir, "--urls", urls }.Concat(m_Extra)) psi.ArgumentList.Add(a);
        m_Process = Process.Start(psi)!;
        var ready = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        m_Process.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) { ready.TrySetResult(null); return; }
            lock (m_Output) m_Output.Add(e.Data);
            const string prefix = "Horde Runner server on ";
            if (e.Data.StartsWith(prefix)) ready.TrySetResult(e.Data[prefix.Length..].Split(',')[0]);
        };
        m_Process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (m_Output) m_Output.Add(e.Data); };
        m_Process.BeginOutputReadLine();
        m_Process.BeginErrorReadLine();
        if (!ready.Task.Wait(TimeSpan.FromSeconds(90)) || ready.Task.Result == null)
            throw new Xunit.Sdk.XunitException("the server did not start:\n" + output);
        address = ready.Task.Result;
        if (http.BaseAddress == null) http.BaseAddress = new Uri(address);
    }

    public string output { get { lock (m_Output) return string.Join('\n', m_Output); } }

    /// <summary>Ends the process at once, mid-work, as a crash or a power cut would.</summary>
    public void Kill()
    {
        m_Process.Kill(entireProcessTree: true);
        m_Process.WaitForExit(10_000);
        m_Process.Dispose();
        m_Process = null;
    }

    public void Restart()
    {
        if (m_Process != null) Kill();
        Launch(address);
    }

    public async Task<(int status, JsonElement body)> Get(string path, string token = null)
    {
        using var m = new HttpRequestMessage(HttpMethod.Get, path);
        if (token != null) m.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var r = await http.SendAsync(m);
        var text = await r.Content.ReadAsStringAsync();
        return ((int)r.StatusCode, text.StartsWith('{') ? JsonDocument.Parse(text).RootElement.Clone() : default);
    }

    /// <summary>A new player's token.</summary>
    public async Task<string> SignUp()
    {
        using var r = await http.PostAsync("/v1/players", null);
        r.EnsureSuccessStatusCode();
        return JsonDocument.Parse(await r.Content.ReadAsStringAsync()).RootElement.GetProperty("token").GetString();
    }

    /// <summary>Submits a run as the game does, waiting as the server asks when it says too many.</summary>
    public async Task<(int status, JsonElement body)> Submit(string token, byte[] replay, long score, long distance, long coins, string key = null)
    {
        key ??= Guid.NewGuid().ToString("N");
        for (int attempt = 0; ; attempt++)
        {
            var r = await SubmitOnce(token, replay, score, distance, coins, key);
            if (r.status != 429 || attempt == 30) return r;
            await Task.Delay(1000);
        }
    }

    async Task<(int status, JsonElement body)> SubmitOnce(string token, byte[] replay, long score, long distance, long coins, string key)
    {
        using var m = new HttpRequestMessage(HttpMethod.Post, "/v1/runs")
        {
            Content = JsonContent.Create(new
            {
                key,
                replay = Convert.ToBase64String(replay),
                claim = new { score, distance, coins, playedAt = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() },
            }),
        };
        m.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var r = await http.SendAsync(m);
        var text = await r.Content.ReadAsStringAsync();
        return ((int)r.StatusCode, text.StartsWith('{') ? JsonDocument.Parse(text).RootElement.Clone() : default);
    }

    /// <summary>Waits until run <paramref name="id"/> is verified or rejected.</summary>
    public async Task<JsonElement> Settled(long id, TimeSpan timeout)
    {
        var end = DateTime.UtcNow + timeout;
        while (true)
        {
            var (status, body) = await Get("/v1/runs/" + id);
            if (status == 200 && body.GetProperty("state").GetString() is "verified" or "rejected") return body;
            if (DateTime.UtcNow > end) throw new Xunit.Sdk.XunitException($"run {id} not settled ({status}):\n" + output);
            await Task.Delay(50);
        }
    }

    public void Dispose()
    {
        if (m_Process != null) Kill();
        http.Dispose();
        if (m_OwnsData) try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }
}
