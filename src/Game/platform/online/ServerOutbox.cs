using System.Globalization;
using System.Net.Http;
using System.Text.Json;

namespace HordeRunner.Game.Platform.Online;

/// <summary>What must reach the server, kept in <c>outbox/</c> of the data folder until the server has it:
/// finished runs (one file each, with the key that makes a resend the same run) and analytics (the
/// events mirrored from the analytics log, cut into batches with keys of their own). A worker sends
/// them oldest first; a file goes only once the server answered for it, so a crash or a lost answer
/// means a resend, which the server counts once. What the server refuses is kept in <c>outbox/refused/</c>.</summary>
public sealed class ServerOutbox : IDisposable
{
    public const string Folder = "outbox", EventsFile = "events.jsonl";
    const int k_EventsPerBatch = 200;
    readonly ServerConnection m_Server;
    readonly JsonlAnalyticsLog m_Log;
    readonly string m_Folder;
    readonly SemaphoreSlim m_Wake = new(0);
    readonly SemaphoreSlim m_Pass = new(1, 1);
    readonly CancellationTokenSource m_Stop = new();
    Task m_Loop;
    int m_Sent, m_Refused;
    volatile bool m_Idle = true;
    volatile int m_LastStatus;

    public string folder => m_Folder;
    /// <summary>Runs and batches the server took, and the ones it refused (both since start).</summary>
    public int sent => Volatile.Read(ref m_Sent);
    public int refused => Volatile.Read(ref m_Refused);
    /// <summary>Nothing is waiting to be sent (as of the last look).</summary>
    public bool idle => m_Idle;
    /// <summary>Seconds between looks when there is nothing to send, and the longest wait after failures.</summary>
    public float pollSeconds { get; set; } = 2f;
    public float maxBackoffSeconds { get; set; } = 60f;

    public ServerOutbox(ServerConnection server, JsonlAnalyticsLog log, string dataFolder)
    {
        m_Server = server;
        m_Log = log;
        m_Folder = Path.Combine(dataFolder, Folder);
        Directory.CreateDirectory(m_Folder);
        m_Log.mirrorPath = Path.Combine(m_Folder, EventsFile);
    }

    public void Start() => m_Loop ??= Task.Run(Loop);
    public void Wake() => m_Wake.Release();

    /// <summary>Queues a finished run. The file is written whole before this returns.</summary>
    public void AddRun(byte[] replay, long score, long distance, long coins, DateTimeOffset playedAt)
    {
        string key = Guid.NewGuid().ToString("N");
        var body = JsonSerializer.Serialize(new
        {
            key,
            replay = Convert.ToBase64String(replay),
            claim = new { score, distance, coins, playedAt = playedAt.ToUnixTimeMilliseconds() },
        });
        try { AtomicFile.WriteAllText(Path.Combine(m_Folder, Stamp() + "-" + key + ".run"), body); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Cannot queue the run for the server in " + m_Folder + ": " + e.Message);
            return;
        }
        m_Idle = false;
        Wake();
    }

    static string Stamp() => DateTime.UtcNow.Ticks.ToString("D19", CultureInfo.InvariantCulture);

    async Task Loop()
    {
        float wait = pollSeconds;
        while (!m_Stop.IsCancellationRequested)
        {
            bool failed = false;
            try { failed = !await SendAll(m_Stop.Token).ConfigureAwait(false); }
            catch (OperationCanceledException) { break; }
            catch (Exception e) { Log.Warning("Sending to the game server failed: " + e.Message); failed = true; }
            // Asked to slow down, the server says for how long; unreachable, wait longer each time.
            if (failed && m_LastStatus == 429) wait = 1;
            else wait = failed ? Math.Min(maxBackoffSeconds, Math.Max(pollSeconds, wait * 2)) : pollSeconds;
            try { await m_Wake.WaitAsync(TimeSpan.FromSeconds(wait), m_Stop.Token).ConfigureAwait(false); }
            catch (OperationCanceledException) { break; }
        }
    }

    /// <summary>One pass over the queue; false when the server could not be reached (try again later).</summary>
    public async Task<bool> SendAll(CancellationToken ct)
    {
        // One pass at a time: the worker's and a last one at quit would send the same file twice.
        await m_Pass.WaitAsync(ct).ConfigureAwait(false);
        try { return await Pass(ct).ConfigureAwait(false); }
        finally { m_Pass.Release(); }
    }

    async Task<bool> Pass(CancellationToken ct)
    {
        CutEvents();
        var files = Directory.GetFiles(m_Folder).Where(f => f.EndsWith(".run") || f.EndsWith(".batch")).OrderBy(f => Path.GetFileName(f), StringComparer.Ordinal).ToList();
        if (files.Count == 0) { m_Idle = true; return true; }
        m_Idle = false;
        if (await m_Server.EnsureAccount(ct).ConfigureAwait(false) == null) return false;
        foreach (var file in files)
        {
            var done = file.EndsWith(".run") ? await SendRun(file, ct).ConfigureAwait(false) : await SendBatch(file, ct).ConfigureAwait(false);
            if (!done) return false;
        }
        m_Idle = Directory.GetFiles(m_Folder).All(f => !(f.EndsWith(".run") || f.EndsWith(".batch"))) && !File.Exists(m_Log.mirrorPath);
        return true;
    }

    void CutEvents()
    {
        var cut = Path.Combine(m_Folder, Stamp() + "-" + Guid.NewGuid().ToString("N") + ".batch");
        m_Log.CutMirror(cut);
    }

    async Task<bool> SendRun(string file, CancellationToken ct)
    {
        string body;
        try { body = File.ReadAllText(file); }
        catch (IOException) { return true; }
        var r = await m_Server.Send(HttpMethod.Post, "v1/runs", body, signed: true, ct).ConfigureAwait(false);
        return Settle(file, r, "run");
    }

    async Task<bool> SendBatch(string file, CancellationToken ct)
    {
        var events = new List<object>();
        foreach (var line in File.ReadLines(file))
        {
            var e = ServerEvents.FromLogLine(line);
            if (e != null) events.Add(e);
        }
        // A long batch goes in parts with keys of their own, the same on every resend.
        string key = Path.GetFileNameWithoutExtension(file).Split('-').Last();
        for (int part = 0; part * k_EventsPerBatch < Math.Max(1, events.Count); part++)
        {
            var slice = events.Skip(part * k_EventsPerBatch).Take(k_EventsPerBatch).ToArray();
            if (slice.Length == 0) break;
            var r = await m_Server.Send(HttpMethod.Post, "v1/analytics", new { batch = key + "-" + part, events = slice }, signed: true, ct).ConfigureAwait(false);
            m_LastStatus = r.status;
            if (r.retryLater || r.status == 401) return false;
            if (!r.ok) { Refuse(file, r); return true; }
        }
        Delete(file);
        Interlocked.Increment(ref m_Sent);
        return true;
    }

    bool Settle(string file, ServerReply r, string what)
    {
        m_LastStatus = r.status;
        // 401: the server lost the account (or was replaced): keep it for when it is sorted out.
        if (r.retryLater || r.status == 401)
        {
            if (r.status is not (0 or 429)) Log.Warning($"Game server answered {r.status} for a queued {what}; trying again later.");
            return false;
        }
        if (r.ok) { Delete(file); Interlocked.Increment(ref m_Sent); }
        else Refuse(file, r);
        return true;
    }

    void Refuse(string file, ServerReply r)
    {
        string why = r.body.ValueKind == JsonValueKind.Object && r.body.TryGetProperty("error", out var e) ? e.GetString() : "status " + r.status;
        var dir = Path.Combine(m_Folder, "refused");
        Directory.CreateDirectory(dir);
        File.Move(file, Path.Combine(dir, Path.GetFileName(file)), overwrite: true);
        Interlocked.Increment(ref m_Refused);
        Log.Warning($"Game server refused {Path.GetFileName(file)} ({why}); kept in {dir}.");
    }

    static void Delete(string file)
    {
        try { File.Delete(file); }
        catch (IOException) { }
    }

    public void Dispose()
    {
        m_Stop.Cancel();
        try { m_Loop?.Wait(TimeSpan.FromSeconds(2)); }
        catch (AggregateException) { }
    }
}
