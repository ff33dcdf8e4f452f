using System.Net;
using HordeRunner.Server.Tests.Support;

namespace HordeRunner.Server.Tests;

/// <summary>The boards' web page at "/": every board's top with names shown as text, whatever they hold,
/// and a replay link per run; read by a real browser at a phone's and a desktop's width.</summary>
public class BoardPageTests
{
    const string Markup = "<script>x</script>";

    static async Task<TestServer> ServerWithRuns()
    {
        var s = await TestServer.Start(Backends.Sqlite, new ScriptedVerifier());
        var names = new[] { Markup, "Zed", "Ünïcödé 走る", "<b>bold</b>&amp;" };
        for (int i = 0; i < names.Length; i++)
        {
            var a = await s.SignUp(names[i]);
            var (_, r) = await s.Submit(a, ScriptedVerifier.Replay(1000 * (i + 1), 300 + 50 * i, 20 + i, daily: i % 2 == 0 ? Today() : 0),
                1000 * (i + 1), 300 + 50 * i, 20 + i);
            await s.Settled(r.GetProperty("runId").GetInt64());
        }
        return s;
    }

    static int Today() => int.Parse(DateTime.UtcNow.ToString("yyyyMMdd"));

    [Fact]
    public async Task The_page_escapes_every_name_and_links_each_replay()
    {
        await using var s = await ServerWithRuns();
        using var r = await s.http.GetAsync("/");
        Assert.Equal(HttpStatusCode.OK, r.StatusCode);
        Assert.Equal("text/html", r.Content.Headers.ContentType?.MediaType);
        Assert.Contains("default-src 'none'", r.Headers.GetValues("Content-Security-Policy").Single());
        var html = await r.Content.ReadAsStringAsync();
        Assert.DoesNotContain(Markup, html);
        Assert.DoesNotContain("<b>bold", html);
        Assert.Contains(WebUtility.HtmlEncode(Markup), html);
        Assert.Contains("&lt;b&gt;bold&lt;/b&gt;&amp;amp;", html);
        foreach (var title in new[] { "High scores", "Best distances", "Daily run, " + DateTime.UtcNow.ToString("yyyy-MM-dd"), "Today&#39;s high scores" })
            Assert.Contains(title, html);
        Assert.Contains("4,000", html);
        var link = System.Text.RegularExpressions.Regex.Match(html, "href=\"(/v1/runs/\\d+/replay)\"").Groups[1].Value;
        Assert.NotEmpty(await s.http.GetByteArrayAsync(link));
    }

    [ChromiumFact]
    public async Task A_browser_shows_the_boards_with_the_names_as_text()
    {
        await using var s = await ServerWithRuns();
        // The page as the browser built it: the markup name is a text node, no element came of it.
        var dom = Chromium.Run(s.address + "/", 1280, 900, "--dump-dom");
        Assert.Contains("HORDE RUNNER", dom);
        Assert.Contains("&lt;script&gt;x&lt;/script&gt;", dom);
        Assert.DoesNotContain("<script", dom);
        Assert.DoesNotContain("<b>bold", dom);

        var folder = Environment.GetEnvironmentVariable("BOARD_SCREENSHOTS") is { Length: > 0 } f ? f : Path.Combine(Path.GetTempPath(), "horde-board-page");
        Directory.CreateDirectory(folder);
        foreach (var (name, w, h) in new[] { ("phone", 390, 844), ("desktop", 1280, 800) })
        {
            var file = Path.Combine(folder, name + ".png");
            File.Delete(file);
            Chromium.Run(s.address + "/", w, h, "--screenshot=" + file);
            Assert.True(File.Exists(file), "no screenshot at " + file);
            var bytes = File.ReadAllBytes(file);
            Assert.True(bytes.Length > 5000, $"{file} is only {bytes.Length} bytes");
            // PNG header: the width and height the browser drew at.
            Assert.Equal(w, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16)));
        }
    }

    /// <summary>Every board reads whole at the widths players use: no table runs past its box, so nothing (the
    /// replay link last) hides behind a sideways scroll.</summary>
    [ChromiumFact]
    public async Task No_board_scrolls_sideways_on_a_phone_or_a_desktop()
    {
        await using var s = await ServerWithRuns();
        foreach (var (w, h) in new[] { (390, 844), (800, 600), (1280, 800), (1920, 1080) })
        {
            var cut = await ChromiumPage.Evaluate(s.address + "/", w, h,
                "[...document.querySelectorAll('section')].filter(x => x.scrollWidth > x.clientWidth + 1).map(x => x.querySelector('h2').textContent + ' ' + x.scrollWidth + '>' + x.clientWidth)");
            Assert.True(cut.GetArrayLength() == 0, $"{w}x{h}: {cut}");
        }
    }
}
