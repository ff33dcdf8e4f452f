using System.Globalization;
using System.Net;
using System.Text;
using HordeRunner.Server.Storage;
using HordeRunner.Server.Verification;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace HordeRunner.Server.Web;

/// <summary>The boards as one plain page at "/": the top of each board and today's, every name escaped,
/// each row linking to its replay. No script at all.</summary>
public static class BoardPage
{
    public const int Rows = 10;

    public static void Map(IEndpointRouteBuilder app)
    {
        app.MapGet("/", async (HttpContext http, BoardStore boards, TimeProvider clock) =>
        {
            int today = RunJudge.Day(clock.GetUtcNow().ToUnixTimeMilliseconds());
            var ct = http.RequestAborted;
            var sections = new (string title, BoardKind kind, int? day)[]
            {
                ("High scores", BoardKind.Score, null),
                ("Best distances", BoardKind.Distance, null),
                ("Daily run, " + RunJudge.DayText(today), BoardKind.Daily, today),
                ("Today's high scores", BoardKind.Score, today),
            };
            var html = new StringBuilder(8192);
            html.Append(Head);
            foreach (var (title, kind, day) in sections)
                Section(html, title, await boards.Top(kind, day, Rows, ct));
            html.Append("<footer>Every run on these boards was played again by the server from its replay. Open a replay with <code>HordeRunner --replay FILE</code>.</footer></main></body></html>");
            http.Response.Headers.ContentSecurityPolicy = "default-src 'none'; style-src 'unsafe-inline'; img-src 'none'; base-uri 'none'; form-action 'none'";
            http.Response.Headers.XContentTypeOptions = "nosniff";
            return Results.Content(html.ToString(), "text/html; charset=utf-8");
        });
    }

    static void Section(StringBuilder html, string title, List<BoardEntry> entries)
    {
        html.Append("<section><h2>").Append(WebUtility.HtmlEncode(title)).Append("</h2>");
        if (entries.Count == 0) { html.Append("<p class=\"empty\">No verified runs yet.</p></section>"); return; }
        html.Append("<table><thead><tr><th>#</th><th>Name</th><th class=\"n\">Score</th><th class=\"n\">Distance</th><th class=\"n\">Coins</th><th>Replay</th></tr></thead><tbody>");
        foreach (var e in entries)
        {
            html.Append("<tr><td>").Append(e.rank.ToString(CultureInfo.InvariantCulture))
                .Append("</td><td class=\"name\">").Append(WebUtility.HtmlEncode(e.name))
                .Append("</td><td class=\"n\">").Append(e.score.ToString("N0", CultureInfo.InvariantCulture))
                .Append("</td><td class=\"n\">").Append(e.distance.ToString("N0", CultureInfo.InvariantCulture)).Append(" m")
                .Append("</td><td class=\"n\">").Append(e.coins.ToString("N0", CultureInfo.InvariantCulture))
                .Append("</td><td><a href=\"/v1/runs/").Append(e.runId.ToString(CultureInfo.InvariantCulture)).Append("/replay\" download>replay</a></td></tr>");
        }
        html.Append("</tbody></table></section>");
    }

    const string Head = """
<!DOCTYPE html>
<html lang="en"><head><meta charset="utf-8">
<meta name="viewport" content="width=device-width, initial-scale=1">
<title>Horde Runner boards</title>
<style>
:root { color-scheme: dark; }
body { margin: 0; font: 16px/1.4 system-ui, "DejaVu Sans", sans-serif; background: #151c28; color: #f4f1e8; }
header { background: #24405e; padding: 16px; text-align: center; }
h1 { margin: 0; font-size: 1.6em; letter-spacing: .05em; color: #f2b631; }
main { display: grid; gap: 16px; padding: 16px; max-width: 1200px; margin: 0 auto; grid-template-columns: repeat(auto-fit, minmax(min(100%, 480px), 1fr)); }
section { background: #1d2636; border-radius: 8px; padding: 8px 12px 12px; overflow-x: auto; }
h2 { font-size: 1.15em; margin: 8px 0; color: #f2b631; }
table { width: 100%; border-collapse: collapse; }
th, td { padding: 6px 4px; border-bottom: 1px solid #2e3a4f; text-align: left; white-space: nowrap; }
td.name { white-space: normal; overflow-wrap: anywhere; min-width: 7em; max-width: 14em; }
.n { text-align: right; font-variant-numeric: tabular-nums; }
a { color: #7fb8ff; }
.empty { color: #8a93a3; }
footer { grid-column: 1 / -1; color: #8a93a3; font-size: .85em; text-align: center; }
@media (max-width: 480px) { body { font-size: 14px; } th:nth-child(5), td:nth-child(5) { display: none; } }
</style></head><body><header><h1>HORDE RUNNER</h1></header><main>
""";
}
