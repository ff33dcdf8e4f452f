/*
 * Serves HTTP on a free loopback port, so that tests can exercise a real web client without
 * leaving the machine. The constructor picks the port, starts the listener and launches the accept
 * loop, which handles one request at a time: it counts the request, notes its path, asks the
 * test's delegate for an answer and writes that back. Disposing stops the listener, which ends the
 * loop.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace HordeRunner.Game.Tests.Services;

/// <summary>A tiny HTTP server on 127.0.0.1 that answers every GET with what the test says.</summary>
public sealed class LoopbackServer : IDisposable
{
    readonly HttpListener m_Listener = new();
    public readonly string baseAddress;
    public Func<(int status, string body)> answer = () => (200, "");
    int m_Requests;
    public int requests => Volatile.Read(ref m_Requests);
    public string lastPath;

    public LoopbackServer()
    {
        baseAddress = "http://127.0.0.1:" + FreePort() + "/";
        m_Listener.Prefixes.Add(baseAddress);
        m_Listener.Start();
        _ = Serve();
    }

    public static int FreePort()
    {
        // Port 0 makes the system choose an unused port; stopping again frees it, so the returned
        // number has nothing listening on it.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    async Task Serve()
    {
        while (m_Listener.IsListening)
        {
            HttpListenerContext ctx;
            // Stopping the listener makes the pending wait throw, and that ends the loop.
            try { ctx = await m_Listener.GetContextAsync(); }
            catch (Exception) { return; }
            // Counted before the reply is written, so a client that holds its reply is already in
            // the count.
            Interlocked.Increment(ref m_Requests);
            lastPath = ctx.Request.Url?.AbsolutePath;
            var (status, body) = answer();
            var bytes = Encoding.UTF8.GetBytes(body);
            ctx.Response.StatusCode = status;
            ctx.Response.ContentLength64 = bytes.Length;
            await ctx.Response.OutputStream.WriteAsync(bytes);
            ctx.Response.Close();
        }
    }

    public void Dispose()
    {
        try { m_Listener.Stop(); m_Listener.Close(); } catch (ObjectDisposedException) { }
    }
}
