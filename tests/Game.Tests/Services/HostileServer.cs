using System.Net;
using System.Text;

namespace HordeRunner.Game.Tests.Services;

/// <summary>A server on 127.0.0.1 that misbehaves as the test asks: endless bodies, redirects anywhere,
/// absurd times. It counts the requests it got by path.</summary>
public sealed class HostileServer : IDisposable
{
    readonly HttpListener m_Listener = new();
    readonly CancellationTokenSource m_Stop = new();
    public readonly string baseAddress;
    public Func<HttpListenerContext, Task> handle = c => Answer(c, 200, "");
    /// <summary>
    /// The accept loop adds paths while the test thread may be reading them, hence a concurrent
    /// queue.
    /// </summary>
    readonly System.Collections.Concurrent.ConcurrentQueue<string> m_Paths = new();
    public IEnumerable<string> paths => m_Paths;

    public HostileServer()
    {
        baseAddress = "http://127.0.0.1:" + LoopbackServer.FreePort() + "/";
        m_Listener.Prefixes.Add(baseAddress);
        m_Listener.Start();
        // The loop is not awaited; it ends when stopping the listener makes GetContextAsync throw.
        _ = Serve();
    }

    async Task Serve()
    {
        while (m_Listener.IsListening)
        {
            HttpListenerContext ctx;
            try { ctx = await m_Listener.GetContextAsync(); }
            catch (Exception) { return; }
            m_Paths.Enqueue(ctx.Request.Url?.AbsolutePath ?? "");
            // A separate task per request keeps a long endless body from blocking the next
            // request.
            _ = Task.Run(async () =>
            {
                try { await handle(ctx); }
                catch (Exception) { /* the client hung up */ }
                // Closing completes the response for handlers that only set headers, as Redirect
                // does, and also after a handler has failed.
                try { ctx.Response.Close(); } catch (Exception) { }
            });
        }
    }

    public CancellationToken stopping => m_Stop.Token;

    public static async Task Answer(HttpListenerContext c, int status, string body)
    {
        var bytes = Encoding.UTF8.GetBytes(body);
        c.Response.StatusCode = status;
        c.Response.ContentLength64 = bytes.Length;
        await c.Response.OutputStream.WriteAsync(bytes);
    }

    public static Task Redirect(HttpListenerContext c, string to)
    {
        c.Response.StatusCode = 302;
        c.Response.RedirectLocation = to;
        c.Response.ContentLength64 = 0;
        return Task.CompletedTask;
    }

    /// <summary>Sends <paramref name="megabytes"/> of a repeated time stamp without a declared length.</summary>
    public async Task Endless(HttpListenerContext c, string line, int megabytes)
    {
        c.Response.StatusCode = 200;
        c.Response.SendChunked = true;
        // Whole lines are repeated to fill about 64 KB: a 20-character line fits 3276 times, which
        // makes 65520 bytes.
        var chunk = Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat(line, 64 * 1024 / line.Length)));
        long sent = 0;
        // The long factor keeps the byte count from overflowing an int at 2048 megabytes and
        // above.
        while (sent < megabytes * 1024L * 1024 && !m_Stop.IsCancellationRequested)
        {
            await c.Response.OutputStream.WriteAsync(chunk, m_Stop.Token);
            sent += chunk.Length;
        }
    }

    /// <summary>Sends the headers at once, then <paramref name="text"/> a byte every half second.</summary>
    public async Task Trickle(HttpListenerContext c, string text)
    {
        c.Response.StatusCode = 200;
        c.Response.SendChunked = true;
        foreach (var b in Encoding.UTF8.GetBytes(text))
        {
            if (m_Stop.IsCancellationRequested) return;
            await c.Response.OutputStream.WriteAsync(new[] { b }, m_Stop.Token);
            await c.Response.OutputStream.FlushAsync(m_Stop.Token);
            await Task.Delay(500, m_Stop.Token);
        }
    }

    public void Dispose()
    {
        m_Stop.Cancel();
        try { m_Listener.Stop(); m_Listener.Close(); } catch (ObjectDisposedException) { }
    }
}
