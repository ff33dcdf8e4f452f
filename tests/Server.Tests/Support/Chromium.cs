using System.Diagnostics;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace HordeRunner.Server.Tests.Support;

/// <summary>Debian's chromium, headless, for looking at the server's page as a browser shows it.</summary>
public static class Chromium
{
    public static string Path => new[] { Environment.GetEnvironmentVariable("CHROMIUM"), "/usr/bin/chromium", "/usr/bin/chromium-browser" }
        .FirstOrDefault(p => !string.IsNullOrEmpty(p) && File.Exists(p));

    public const string Missing = "No chromium here (apt-get install chromium, or CHROMIUM=PATH): the page was checked as text only.";

    /// <summary>Runs chromium on <paramref name="url"/> with <paramref name="args"/>; returns what it printed.</summary>
    public static string Run(string url, int width, int height, params string[] args)
    {
        var profile = Directory.CreateTempSubdirectory("horde-chromium-").FullName;
        try
        {
            var psi = new ProcessStartInfo(Path) { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { "--headless", "--disable-gpu", "--no-first-run", "--disable-background-networking", "--disable-component-update",
                         "--disable-sync", "--disable-quic", "--hide-scrollbars", "--user-data-dir=" + profile, $"--window-size={width},{height}" })
                psi.ArgumentList.Add(a);
            // Chromium will not start as root with its sandbox; players are not root.
            if (Environment.UserName == "root") psi.ArgumentList.Add("--no-sandbox");
            foreach (var a in args) psi.ArgumentList.Add(a);
            psi.ArgumentList.Add(url);
            using var p = Process.Start(psi)!;
            var output = p.StandardOutput.ReadToEndAsync();
            _ = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(60_000)) { p.Kill(true); throw new TimeoutException("chromium did not finish in 60 s"); }
            return output.Result;
        }
        finally
        {
            try { Directory.Delete(profile, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}

/// <summary>A page measured in a real browser: chromium loads it and answers expressions through its debugging
/// protocol, which the page's own policy (no scripts) does not reach.</summary>
public static class ChromiumPage
{
    /// <summary>Loads <paramref name="url"/> at the given window size and returns what <paramref name="expression"/>
    /// evaluates to (as JSON) once the page has loaded.</summary>
    public static async Task<JsonElement> Evaluate(string url, int width, int height, string expression)
    {
        var profile = Directory.CreateTempSubdirectory("horde-chromium-").FullName;
        var psi = new ProcessStartInfo(Chromium.Path) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "--headless", "--disable-gpu", "--no-first-run", "--disable-background-networking", "--disable-component-update",
                     "--disable-sync", "--hide-scrollbars", "--user-data-dir=" + profile, $"--window-size={width},{height}",
                     "--remote-debugging-address=127.0.0.1", "--remote-debugging-port=0" })
            psi.ArgumentList.Add(a);
        if (Environment.UserName == "root") psi.ArgumentList.Add("--no-sandbox");
        psi.ArgumentList.Add(url);
        using var p = Process.Start(psi)!;
        _ = p.StandardOutput.ReadToEndAsync();
        try
        {
            using var deadline = new CancellationTokenSource(TimeSpan.FromSeconds(60));
            // "DevTools listening on ws://127.0.0.1:PORT/devtools/browser/..."
            string port = null;
            while (port == null)
            {
                var line = await p.StandardError.ReadLineAsync(deadline.Token) ?? throw new InvalidOperationException("chromium ended before it listened");
                var m = Regex.Match(line, @"ws://127\.0\.0\.1:(\d+)/");
                if (m.Success) port = m.Groups[1].Value;
            }
            _ = p.StandardError.ReadToEndAsync();
            using var http = new HttpClient();
            string socket = null;
            while (socket == null)
            {
                foreach (var t in JsonDocument.Parse(await http.GetStringAsync($"http://127.0.0.1:{port}/json/list", deadline.Token)).RootElement.EnumerateArray())
                    if (t.GetProperty("type").GetString() == "page") socket = t.GetProperty("webSocketDebuggerUrl").GetString();
                if (socket == null) await Task.Delay(50, deadline.Token);
            }
            using var ws = new ClientWebSocket();
            await ws.ConnectAsync(new Uri(socket), deadline.Token);
            int id = 0;
            async Task<JsonElement> Run(string js)
            {
                var ask = JsonSerializer.Serialize(new { id = ++id, method = "Runtime.evaluate", @params = new { expression = js, returnByValue = true } });
                await ws.SendAsync(Encoding.UTF8.GetBytes(ask), WebSocketMessageType.Text, true, deadline.Token);
                var buffer = new byte[1 << 16];
                while (true)
                {
                    using var text = new MemoryStream();
                    WebSocketReceiveResult r;
                    do { r = await ws.ReceiveAsync(buffer, deadline.Token); text.Write(buffer, 0, r.Count); } while (!r.EndOfMessage);
                    var answer = JsonDocument.Parse(text.ToArray()).RootElement;
                    if (answer.TryGetProperty("id", out var got) && got.GetInt32() == id)
                        return answer.GetProperty("result").GetProperty("result").TryGetProperty("value", out var v) ? v.Clone() : default;
                }
            }
            while (!(await Run("document.readyState === 'complete' && location.href !== 'about:blank'")).GetBoolean()) await Task.Delay(50, deadline.Token);
            return await Run(expression);
        }
        finally
        {
            try { p.Kill(true); p.WaitForExit(10_000); } catch (InvalidOperationException) { }
            try { Directory.Delete(profile, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}

/// <summary>Skipped, with the reason, when no chromium is installed and this is not CI (CI installs it).</summary>
public sealed class ChromiumFactAttribute : FactAttribute
{
    public ChromiumFactAttribute()
    {
        if (Chromium.Path == null && !Backends.InCi) Skip = Chromium.Missing;
    }
}
