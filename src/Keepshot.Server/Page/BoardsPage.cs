/*
 * Serves the boards as one HTML page built on the server for each request. The handler from Map
 * queries the boards one after another, sets the headers and returns the text that Render builds.
 * Render does no I/O and takes a board's number from its position in the list, so the lists must
 * be added in board order. Style ties the page to its headers: the same constant is written into
 * the page and hashed into ContentSecurityPolicy.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Encodings.Web;
using Keepshot.Server.Contracts;
using Keepshot.Server.Scores;
using Npgsql;

namespace Keepshot.Server.Page;

/// <summary>
/// The public page: the six boards, top 100 each, plain HTML without a script. Every name is HTML-encoded,
/// whatever the database holds, and the Content-Security-Policy allows nothing but the page's own style block.
/// </summary>
public static class BoardsPage
{
    public const int EntriesPerBoard = 100;

    /// <summary>
    /// Edits here need no change elsewhere, as the hash is computed from this constant at startup.
    /// The policy permits no other styling, so a style attribute on an element would be ignored by
    /// the browser; add a class here instead.
    /// </summary>
    private const string Style =
        ":root{color-scheme:light dark;font-family:system-ui,sans-serif;line-height:1.4}" +
        "body{margin:0;padding:1rem;background:#10151f;color:#e9eef7}" +
        "h1{margin:0 0 .25rem;font-size:1.8rem}header p,footer{color:#9fb0c8;margin:0 0 1rem}" +
        "main{display:grid;gap:1rem;grid-template-columns:repeat(auto-fill,minmax(17rem,1fr))}" +
        "section{background:#1a2232;border-radius:.75rem;padding:.75rem 1rem}" +
        "h2{margin:.25rem 0 .5rem;font-size:1.2rem;color:#ffd166}" +
        "table{width:100%;border-collapse:collapse;font-variant-numeric:tabular-nums}" +
        "td{padding:.2rem .3rem;border-top:1px solid #2a3550;vertical-align:top}" +
        "td.rank{color:#9fb0c8;width:2.5rem}td.name{overflow-wrap:anywhere}td.score{text-align:right;font-weight:600;white-space:nowrap}" +
        ".mark{display:inline-block;margin-left:.35rem;padding:0 .3rem;border-radius:.3rem;background:#5a4a1a;color:#ffd166;font-size:.75rem;font-weight:400}" +
        "p.empty{color:#9fb0c8}footer{margin-top:1rem;font-size:.9rem}";

    /// <summary>The header that goes with the page: only the style block above may apply.</summary>
    public static readonly string ContentSecurityPolicy =
        $"default-src 'none'; style-src 'sha256-{Convert.ToBase64String(SHA256.HashData(Encoding.UTF8.GetBytes(Style)))}'; " +
        "img-src 'none'; base-uri 'none'; form-action 'none'; frame-ancestors 'none'";

    public static void Map(IEndpointRouteBuilder app) => app.MapGet("/", async (HttpContext context, NpgsqlDataSource db) =>
    {
        var boards = new List<IReadOnlyList<BoardEntry>>();
        // The queries run in sequence and stop when the client disconnects, through
        // RequestAborted.
        for (int board = 0; board < Boards.Count; board++)
            boards.Add(await BoardQueries.TopAsync(db, board, EntriesPerBoard, context.RequestAborted));
        // Headers are set once all queries have succeeded and before the result starts the
        // response, after which they could not change.
        SetHeaders(context);
        return Results.Content(Render(boards), "text/html; charset=utf-8");
    });

    public static void SetHeaders(HttpContext context)
    {
        var headers = context.Response.Headers;
        headers.ContentSecurityPolicy = ContentSecurityPolicy;
        headers.XContentTypeOptions = "nosniff";
        headers["Referrer-Policy"] = "no-referrer";
        // "no-cache" lets a browser keep a copy but makes it check with the server before using it
        // again.
        headers.CacheControl = "no-cache";
    }

    public static string Render(IReadOnlyList<IReadOnlyList<BoardEntry>> boards)
    {
        var html = HtmlEncoder.Default;
        var page = new StringBuilder(64 * 1024);
        // Nothing, not even a space, may be put between the style tags beside Style: the browser
        // hashes the exact text there, and a mismatch would leave the page unstyled.
        page.Append("<!doctype html><html lang=\"en\"><head><meta charset=\"utf-8\">")
            .Append("<meta name=\"viewport\" content=\"width=device-width,initial-scale=1\">")
            .Append("<title>Keepshot boards</title><style>").Append(Style).Append("</style></head><body>")
            .Append("<header><h1>Keepshot</h1><p>The best score of each player, one board for each number of seats.</p></header><main>");
        for (int board = 0; board < boards.Count; board++)
        {
            page.Append("<section><h2>").Append(Boards.Title(board)).Append("</h2>");
            // An empty board closes its own section here, because continue skips the closing tags
            // at the end of the loop.
            if (boards[board].Count == 0)
            {
                page.Append("<p class=\"empty\">No scores yet.</p></section>");
                continue;
            }
            page.Append("<table>");
            foreach (var entry in boards[board])
            {
                // A name such as <b> comes out as &lt;b&gt; and shows as text. The invariant
                // culture keeps the numbers independent of the server's locale: 1234567 is written
                // as 1,234,567.
                page.Append("<tr><td class=\"rank\">").Append(entry.Rank.ToString(CultureInfo.InvariantCulture))
                    .Append("</td><td class=\"name\">").Append(html.Encode(entry.Name)).Append("</td><td class=\"score\">")
                    .Append(entry.Score.ToString("N0", CultureInfo.InvariantCulture));
                // An entry gets at most one mark. Unverified wins whatever its Check says; a
                // verified entry is marked only while its check is pending, and otherwise has
                // none.
                if (!entry.Verified) page.Append("<span class=\"mark\" title=\"reported without a match\">unverified</span>");
                else if (entry.Check == CheckStates.Pending) page.Append("<span class=\"mark\" title=\"its replay is being re-run\">checking</span>");
                page.Append("</td></tr>");
            }
            page.Append("</table></section>");
        }
        page.Append("</main><footer>Scores marked unverified were stored on a device before it signed in, and reported once. Scores marked checking are being re-run from their replays; one that does not reproduce leaves the board.</footer></body></html>");
        return page.ToString();
    }
}
