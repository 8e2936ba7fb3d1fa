using System.Globalization;
using Keepshot.Desktop;
using Keepshot.Engine;

namespace Keepshot.Tests.Desktop.Services;

[Collection(GameCollection.Name)]
public class PlayerNameTests
{
    private static readonly string A31 = new('a', 31);
    private const string Family = "\U0001F469\u200D\U0001F469\u200D\U0001F467"; // three people joined into one emoji

    // Case data goes through the test runner's serialiser, which does not keep lone surrogates: they are written
    // as "{hi}" and "{lo}" here and put in at run time.
    public static TheoryData<string, string> Names => new()
    {
        { "Ada Lovelace", "Ada Lovelace" },
        { A31 + "\U0001F600", A31 },                          // the emoji would end at 33: left out, never halved
        { A31 + "x\u0332", A31 },                             // a letter and its mark stay together
        { new string('b', 24) + Family, new string('b', 24) + Family }, // 32 units of whole elements
        { new string('b', 25) + Family, new string('b', 25) },
        { "\u202Eevil\u202C", "evil" },                       // right-to-left override and its end
        { "a\u2066b\u2069\u200E\u200Fc\u061C\uFEFF\u00AD", "abc" }, // isolates, marks, byte-order mark, soft hyphen
        { "tab\tand\nline\u0007", "tab and line" },           // whitespace controls become spaces, others go
        { "  Ann \u00A0\u2028 Lee  ", "Ann Lee" },
        { "e\u0301mile", "\u00E9mile" },                       // one way of writing é
        { "x{hi}y{lo}z", "xyz" },                             // surrogate halves without their other half
        { "\u200Dzw\u200D", "zw" },                           // a joiner that joins nothing
        { "   \u202E ", PlayerNames.Fallback },
        { "", PlayerNames.Fallback },
    };

    [Theory, MemberData(nameof(Names))]
    public void A_system_user_name_is_cleaned_and_cut_between_whole_text_elements(string raw, string expected)
    {
        string name = new LocalGameService(null, new MemoryLog(), raw.Replace("{hi}", "\uD83D").Replace("{lo}", "\uDE00")).PlayerName;

        Assert.Equal(expected, name);
        Assert.True(name.Length <= PlayerNames.MaxLength);
        Assert.All(name, c => Assert.NotEqual(UnicodeCategory.Control, char.GetUnicodeCategory(c)));
    }

    [Fact]
    public void A_name_cut_at_33_units_by_an_emoji_still_gets_every_score_on_the_board()
    {
        var log = new MemoryLog();
        using var db = GameDatabase.OpenInMemory(log, LocalData.Tables);
        using var board = new LocalLeaderboard(db);
        var service = new LocalGameService(board, log, A31 + "\U0001F600\U0001F600");
        var results = new List<bool>();
        service.Authenticate(_ => { });
        service.Update(LocalGameService.SignInDelay);

        foreach (long score in new long[] { 30, 10, 20 }) service.ReportScore(score, "board", results.Add);
        service.Update(0);

        Assert.Equal([true, true, true], results);
        Assert.Equal([30L, 20L, 10L], board.Top("board", 10).Select(e => e.Score));
        Assert.All(board.Top("board", 10), e => Assert.Equal(A31, e.Player));
    }

    [Fact]
    public void A_name_already_cut_through_a_pair_is_stored_with_a_replacement_and_old_rows_stay_listed()
    {
        using var folder = new StoreFolder();
        using var db = folder.Open();
        using var board = new LocalLeaderboard(db);
        // A row written by hand with the bytes of half an emoji, as a build that cut names by units could leave.
        StoreFolder.Scalar(db.Connection,
            "INSERT INTO leaderboard (leaderboard_id, player, score, time) VALUES ('b', CAST(X'41EDA0BD' AS TEXT), 7, '2026-01-01T00:00:00.0000000Z')");

        Assert.True(board.Add("b", "A\uD83D", 9, StoreFolder.Now));
        Assert.True(board.Add("b", "A\uD83D", 8, StoreFolder.Now));

        var top = board.Top("b", 10);
        Assert.Equal([9L, 8L, 7L], top.Select(e => e.Score));
        Assert.Equal("A\uFFFD", top[0].Player);
        Assert.All(top, e => Assert.StartsWith("A\uFFFD", e.Player));
        Assert.DoesNotContain(folder.Log.Lines, l => l.Level != LogLevel.Info);
    }
}
