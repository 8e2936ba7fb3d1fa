/*
 * Fills the boards through the API, then fetches the public page twice: by HTTP to check its
 * headers, and in headless Chromium to check what a browser makes of it. The data is laid out so
 * that ranked scores, unverified reports and empty boards all appear on one page. Screenshots in
 * two window sizes are left in a fixed folder.
 */
using Keepshot.Server.Page;

namespace Keepshot.Server.Tests;

[Collection(ServerCollection.Name)]
public sealed class PageTests(ServerFixture server) : IClassFixture<ServerFixture>
{
    /// <summary>Where the screenshots stay after the run, for a person to look at.</summary>
    public static readonly string PictureFolder = Path.Combine(Path.GetTempPath(), "keepshot-page");

    [ChromiumFact]
    public async Task The_page_shows_the_six_boards_in_a_real_browser_with_names_as_text_unverified_marks_and_a_strict_policy()
    {
        var names = new[] { "Ann", "Bob the Builder", "Zoë", "李小龙", "Mallory", "Jean-Luc_2.0" };
        var players = new List<SignedIn>();
        for (int i = 0; i < names.Length; i++)
        {
            var player = await server.RegisterAsync(names[i]);
            players.Add(player);
            // Spreads six players over boards 0 to 2, two on each. Board 3 gets only a report and
            // boards 4 and 5 stay empty, which the "No scores yet." check below needs.
            var (match, _) = await player.StartMatchAsync(i % 3);
            Assert.Equal(201, (int)(await player.PostAsync("/v1/scores", new { matchId = match, score = 100 + 37 * i, seconds = 2 })).StatusCode);
        }
        Assert.Equal(201, (int)(await players[0].PostAsync("/v1/reports", new { board = 3, score = 12345 })).StatusCode);
        Assert.Equal(201, (int)(await players[1].PostAsync("/v1/reports", new { board = 0, score = 999 })).StatusCode);
        // The API never takes such a name; the page must not trust the database all the same.
        const string markup = "<b>Mallory</b><script>document.title='owned'</script><img src=x>";
        // Index 4 is Mallory. Writing by SQL goes round the API's name check, so the page's own
        // escaping is put to the test.
        await server.SqlAsync("UPDATE players SET name = $1 WHERE id = $2", markup, players[4].PlayerId);

        var response = await server.Http.GetAsync("/");
        Assert.Equal(200, (int)response.StatusCode);
        Assert.Equal("text/html; charset=utf-8", response.Content.Headers.ContentType?.ToString());
        string policy = string.Join(";", response.Headers.GetValues("Content-Security-Policy"));
        Assert.Equal(BoardsPage.ContentSecurityPolicy, policy);
        Assert.StartsWith("default-src 'none';", policy);
        Assert.DoesNotContain("unsafe", policy);
        // Without a script-src, scripts fall back to default-src 'none' and are blocked.
        Assert.DoesNotContain("script-src", policy);
        Assert.Equal("nosniff", string.Join("", response.Headers.GetValues("X-Content-Type-Options")));

        string url = server.Http.BaseAddress!.ToString();
        // The dump is the DOM written out again after parsing, so markup that had become real
        // elements would show up as tags and not as &lt;.
        var (dom, log) = HeadlessChromium.Run(url, "--dump-dom");
        Assert.Contains("<title>Keepshot boards</title>", dom);
        Assert.Contains("&lt;b&gt;Mallory&lt;/b&gt;&lt;script&gt;document.title='owned'&lt;/script&gt;&lt;img src=x&gt;", dom);
        Assert.DoesNotContain("<b>", dom);
        Assert.DoesNotContain("<script", dom);
        Assert.DoesNotContain("<img", dom);
        Assert.Equal(6, CountOf(dom, "<section>"));
        Assert.Contains("李小龙", dom);
        // One mark for each of the two reports; the six match scores carry none.
        Assert.Equal(2, CountOf(dom, "class=\"mark\""));
        Assert.Contains("12,345", dom);
        Assert.Contains("No scores yet.", dom);
        // The style block is allowed by its hash; a mismatch would show here as a refusal in Chromium's log.
        Assert.DoesNotContain("Content Security Policy", log);

        Directory.CreateDirectory(PictureFolder);
        foreach (var (label, size) in new[] { ("phone", "412,915"), ("desktop", "1280,900") })
        {
            string picture = Path.Combine(PictureFolder, $"page-{label}.png");
            // The folder outlives the run, so an old picture could otherwise pass for a new one.
            File.Delete(picture);
            HeadlessChromium.Run(url, "--screenshot=" + picture, "--window-size=" + size, "--hide-scrollbars");
            Assert.True(new FileInfo(picture).Length > 10_000, $"{picture} is missing or blank");
        }
    }

    /// <summary>
    /// Counts without overlap, as the search goes on behind each hit: "aa" is found twice in
    /// "aaaa". The part must not be empty, or the position would never advance.
    /// </summary>
    private static int CountOf(string text, string part)
    {
        int count = 0;
        for (int at = text.IndexOf(part, StringComparison.Ordinal); at >= 0; at = text.IndexOf(part, at + part.Length, StringComparison.Ordinal)) count++;
        return count;
    }
}
