/*
 * Tests the leaderboard screen through the objects it builds in the scene. A test usually fills
 * the device's board first, signs in, asks the service for one board or the overview, and steps
 * the host before looking. Rows and boards are then found by child names such as Panel, Board6 and
 * Row1, so renaming those objects breaks these tests.
 */
using Keepshot.Desktop;
using Keepshot.Engine;

namespace Keepshot.Tests.Desktop.Services;

[Collection(GameCollection.Name)]
public class LeaderboardScreenTests : IDisposable
{
    private readonly OnlineKit _device = new();
    private static readonly DateTime Day = new(2026, 12, 20, 12, 0, 0, DateTimeKind.Utc);

    public void Dispose() => _device.Dispose();

    /// <summary>
    /// Scores added to _device.Board before this call are there when the screen opens. It waits for
    /// the sign-in to finish, so tests start from a settled state.
    /// </summary>
    private OnlineKit SignedIn()
    {
        var d = _device.Start();
        d.WaitForSignIn();
        return d;
    }

    /// <summary>
    /// Reads one cell from each row, top to bottom. A missing row or label gives null, which OfType
    /// drops, so the array's length is the number of filled rows.
    /// </summary>
    private static string[] Column(SceneObject board, string cell) =>
        Enumerable.Range(1, LeaderboardScreen.TopCount)
            .Select(r => board.FindChild("Row" + r)?.FindChild(cell)?.GetComponent<TextLabel>()?.Text)
            .OfType<string>().ToArray();

    /// <summary>
    /// A null expectation stands for the overview, which must hold Board1 to Board6; a single board
    /// must have none of those children.
    /// </summary>
    [Theory]
    [InlineData("", null)]
    [InlineData("keepshot.board.seats3", "keepshot.board.seats3")]
    public void The_leaderboard_control_opens_the_overview_for_an_empty_id_and_one_board_for_an_id(string id, string? expected)
    {
        var d = SignedIn();
        d.Boards.leaderboardID = id;

        d.Boards.ShowAllLeaderboards();
        d.Step();

        Assert.Equal(expected, d.Screen!.boardId);
        var panel = d.Screen.SceneObject.FindChild("Panel")!;
        Assert.Equal(expected == null ? 6 : 0, Enumerable.Range(1, 6).Count(i => panel.FindChild("Board" + i) != null));
    }

    [Fact]
    public void A_board_shows_its_best_ten_highest_first_with_name_score_and_date()
    {
        var id = BuildSettings.LeaderboardIds[1];
        // Twelve scores, from p0 with 100 to p11 with 210, are two more than the board shows.
        for (int i = 0; i < 12; i++) _device.Board.Add(id, "p" + i, 100 + i * 10, Day.AddMinutes(i));
        // A far higher score on another board, which must not leak into this one.
        _device.Board.Add(BuildSettings.LeaderboardIds[0], "solo", 5000, Day);
        var d = SignedIn();
        d.Service.ShowLeaderboard(id);
        d.Step();

        var board = d.Screen!.SceneObject.FindChild("Panel")!.FindChild("Board")!;
        // Gives p11 down to p2, so p0 and p1 are the ones that fall off.
        Assert.Equal(Enumerable.Range(2, 10).Select(i => "p" + (13 - i)), Column(board, "Name"));
        Assert.Equal("210", Column(board, "Score")[0]);
        Assert.Equal("1.", Column(board, "Rank")[0]);
        // Times are stored in UTC but shown as local dates, so the expected text is converted too.
        Assert.Equal(Day.AddMinutes(11).ToLocalTime().ToString("yyyy-MM-dd"), Column(board, "Date")[0]);
        Assert.Equal("2 SEATS", d.Screen.SceneObject.FindChild("Panel")!.FindChild("Title")!.GetComponent<TextLabel>()!.Text);
    }

    [Fact]
    public void The_overview_holds_every_board_and_a_pressed_board_opens_in_large()
    {
        _device.Board.Add(BuildSettings.LeaderboardIds[5], "six", 999, Day);
        var d = SignedIn();
        d.Service.ShowAllLeaderboards();
        d.Step();
        var panel = d.Screen!.SceneObject.FindChild("Panel")!;

        // Board names count from 1 and the ids from 0, so LeaderboardIds[5] is Board6.
        Assert.Equal(new[] { "six" }, Column(panel.FindChild("Board6")!, "Name"));
        Assert.NotNull(panel.FindChild("Board1")!.FindChild("Empty"));

        panel.FindChild("Board6")!.GetComponent<InterfaceButton>()!.OnClick.Invoke();
        d.Step();
        Assert.Equal(BuildSettings.LeaderboardIds[5], d.Screen!.boardId);
        // The large board takes the overview's place; two screens must not be left stacked.
        Assert.Single(d.Host.Scene.FindAll<LeaderboardScreen>());
    }

    [Fact]
    public void Escape_or_a_pads_B_closes_the_screen()
    {
        var d = SignedIn();
        d.Service.ShowAllLeaderboards();
        d.Step();
        // Press and release get a step each, so Escape is no longer held when the screen is opened
        // again below.
        d.Host.Input.QueueKey(Key.Escape, true);
        d.Step();
        d.Host.Input.QueueKey(Key.Escape, false);
        d.Step();
        Assert.Null(d.Screen);

        d.Service.ShowAllLeaderboards();
        d.Step();
        // The pad is announced before its button, under the same id 7.
        d.Host.Input.QueueGamepadAdded(7, "pad");
        d.Host.Input.QueueGamepadButton(7, GamepadButton.East, true);
        d.Step(2);
        Assert.Null(d.Screen);
    }

    [Fact]
    public void A_name_is_shown_as_written_never_read_as_markup_and_the_players_own_rows_are_gold()
    {
        var id = BuildSettings.LeaderboardIds[0];
        _device.Board.Add(id, "<color=red>x", 50, Day);
        _device.Board.Add(id, "Ada", 40, Day);
        var d = SignedIn();
        d.Service.ShowLeaderboard(id);
        d.Step();

        var board = d.Screen!.SceneObject.FindChild("Panel")!.FindChild("Board")!;
        var first = board.FindChild("Row1")!.FindChild("Name")!.GetComponent<TextLabel>()!;
        Assert.Equal("<color=red>x", first.Text);
        // With rich text off the tag is plain text, so a player name cannot colour the row.
        Assert.False(first.RichText);
        Assert.Equal(Keepshot.Art.Palette.AccentGold, board.FindChild("Row2")!.FindChild("Name")!.GetComponent<TextLabel>()!.Color);
    }

    [Fact]
    public void Names_that_do_not_fit_are_cut_with_an_ellipsis_on_the_boards_and_the_badge_and_kept_whole_in_the_text()
    {
        var id = BuildSettings.LeaderboardIds[0];
        // The label keeps all 32 letters; the cut is checked through the Ellipsis flag, not by the
        // drawn width.
        string wide = new('W', 32);
        _device.Board.Add(id, wide, 50, Day);
        var d = SignedIn();
        d.Service.ShowAllLeaderboards();
        d.Step();

        var name = d.Screen!.SceneObject.FindChild("Panel")!.FindChild("Board1")!.FindChild("Row1")!.FindChild("Name")!.GetComponent<TextLabel>()!;
        Assert.Equal(wide, name.Text);
        Assert.True(name.Ellipsis);
        Assert.True(d.Badge.detailText!.Ellipsis);
        Assert.True(d.Screen.SceneObject.FindChild("Panel")!.FindChild("Subtitle")!.GetComponent<TextLabel>()!.Ellipsis);
    }

    [Fact]
    public void A_score_reported_while_nobody_is_signed_in_is_refused()
    {
        var d = _device.Start(signInSucceeds: false);
        d.WaitForSignIn();
        // Starts as null, so the check below also fails if the callback never runs.
        bool? result = null;

        d.Service.ReportScore(10, BuildSettings.LeaderboardIds[0], ok => result = ok);
        d.Step();

        Assert.False(result);
        Assert.Empty(d.Board.Top(BuildSettings.LeaderboardIds[0], 10));
    }
}
