using System.Globalization;
using System.Numerics;
using Keepshot.Art;
using Keepshot.Engine;

namespace Keepshot.Desktop;

/// <summary>
/// The leaderboard screens of the game service, drawn over the current scene: the overview of the six boards
/// (one per number of seats, the top ten of each) or one board in large. Close, Escape or a pad's B presses
/// its Close control; a board of the overview opens in large when pressed. With an online view the boards
/// come from the server: first a loading line, then the server's rows with unverified entries marked and my
/// rank, or on a failure a clear line above this computer's boards.
/// </summary>
public sealed class LeaderboardScreen : Component
{
    public const string ObjectName = "LeaderboardScreen";
    public const int TopCount = 10;

    /// <summary>The board shown in large, or null for the overview.</summary>
    public string? boardId;

    [NotCloned] private LocalLeaderboard? _board;
    [NotCloned] private string? _playerName;
    [NotCloned] private OnlineBoardsView? _online;
    [NotCloned] private Action<string?>? _reopen;
    [NotCloned] private IBoardReplays? _replays;

    /// <summary>The online boards shown, or null for this computer's.</summary>
    public OnlineBoardsView? Online => _online;

    /// <summary>Opens the screen (replacing an open one) and returns it; a local board's row with a kept replay gets a Watch button.</summary>
    /// <param name="reopen">How the screen's own controls open another board (the service fetches it); null: from the same data.</param>
    public static LeaderboardScreen Open(Game game, LocalLeaderboard? board, string? boardId, string? playerName,
        OnlineBoardsView? online = null, Action<string?>? reopen = null, IBoardReplays? replays = null)
    {
        var scene = game.Scene;
        var open = scene.Find(ObjectName);
        if (open != null) game.Destroy(open);
        LeaderboardScreen screen = null!;
        scene.Build(() => screen = Build(scene, board, boardId, playerName, online, replays));
        screen._reopen = reopen;
        return screen;
    }

    /// <summary>The title of a board: its number of seats for the configured ones, else its id.</summary>
    public static string TitleOf(string boardId)
    {
        int index = IndexOf(boardId);
        return index < 0 ? boardId : index == 0 ? "1 Seat" : $"{index + 1} Seats";
    }

    public void Close() => Destroy(SceneObject);

    public void ShowBoard(string id)
    {
        if (_reopen != null) _reopen(id);
        else Open(Game, _board, id, _playerName, replays: _replays);
    }

    public void ShowOverview()
    {
        if (_reopen != null) _reopen(null);
        else Open(Game, _board, null, _playerName, replays: _replays);
    }

    private static int IndexOf(string boardId)
    {
        var ids = BuildSettings.LeaderboardIds;
        for (int i = 0; i < ids.Count; i++) if (ids[i] == boardId) return i;
        return -1;
    }

    private static LeaderboardScreen Build(Scene scene, LocalLeaderboard? board, string? boardId, string? playerName, OnlineBoardsView? online, IBoardReplays? replays)
    {
        var art = GameArt.Library;
        var root = Ui.Canvas(scene, ObjectName, 950);
        // The dim layer takes every press, so nothing behind the screen reacts while it is open.
        Ui.Image(Ui.Fill(root, "Dim"), null, new Color(0.01f, 0.02f, 0.06f, 0.86f));
        var panel = Ui.Element(root, "Panel", Ui.Center, Vector2.Zero, new Vector2(1760, 980), Ui.Center);
        Ui.Sliced(panel, art.Panel, Palette.Panel);

        var screen = root.AddComponent<LeaderboardScreen>();
        screen.boardId = boardId;
        screen._board = board;
        screen._playerName = playerName;
        screen._online = online;
        screen._replays = replays;

        string title = boardId == null ? "LEADERBOARDS" : TitleOf(boardId).ToUpperInvariant();
        Ui.Text(panel, "Title", title, 66, Palette.AccentGold, Ui.Top, new Vector2(0, -34), new Vector2(1200, 86));
        string who = string.IsNullOrEmpty(playerName) ? "" : $" · signed in as {playerName}";
        string what = boardId == null ? "The best ten of every number of seats (players and bots)" : "The best ten";
        if (online is { Loading: false, Failed: false })
        {
            what = boardId == null ? "Online: the best of every number of seats" : "Online: the best ten";
            if (boardId != null && online.Boards.TryGetValue(IndexOf(boardId), out var shown) && shown.MyRank is long rank)
                what += $" · your rank: {rank.ToString("N0", CultureInfo.InvariantCulture)}";
        }
        if (online is { Failed: true })
        {
            // In the subtitle's place: what the player sees instead of the online boards comes first.
            var failed = Ui.Text(panel, "OnlineFailed", OnlineBoardsView.FailedText, 28, Palette.AccentDanger, Ui.Top, new Vector2(0, -124), new Vector2(1500, 44));
            failed.Ellipsis = true;
        }
        else
        {
            var subtitle = Ui.Text(panel, "Subtitle", what + who,
                28, Palette.TextSecondary, Ui.Top, new Vector2(0, -124), new Vector2(1500, 44), bold: false);
            subtitle.RichText = false;
            subtitle.Ellipsis = true;
        }
        var close = Ui.IconButton(panel, "Close", art.Icon(IconKind.Close), Ui.TopRight, new Vector2(-34, -34), 96, Palette.AccentDanger);
        close.SceneObject.GetComponent<RectTransform>()!.Pivot = Ui.TopRight;
        close.OnClick.Add(screen, s => s.Close());

        // Keys and pads move between the boards; going back (Escape, B) presses Close.
        var first = boardId == null ? BuildOverview(panel, screen, board, playerName, online) : BuildOne(panel, screen, board, boardId, playerName, online, replays);

        Ui.Navigable(root, close, first);
        return screen;
    }

    /// <summary>The six boards; returns the first, where the focus starts.</summary>
    private static Selectable BuildOverview(SceneObject panel, LeaderboardScreen screen, LocalLeaderboard? board, string? playerName, OnlineBoardsView? online)
    {
        Selectable? first = null;
        var art = GameArt.Library;
        var ids = BuildSettings.LeaderboardIds;
        var cardSize = new Vector2(540, 380);
        for (int i = 0; i < ids.Count; i++)
        {
            int column = i % 3, row = i / 3;
            var at = new Vector2(-570 + column * 570, -190 - row * 400);
            var card = Ui.Element(panel, "Board" + (i + 1), Ui.Top, at, cardSize, Ui.Top);
            Ui.Sliced(card, art.Panel, Palette.PanelRaised);
            var button = card.AddComponent<InterfaceButton>();
            button.HighlightedColor = new Color(1.1f, 1.1f, 1.1f, 1f);
            button.PressedColor = new Color(0.82f, 0.82f, 0.82f, 1f);
            string id = ids[i];
            button.OnClick.Add(screen, s => s.ShowBoard(id));
            Ui.Text(card, "Title", TitleOf(id), 34, Palette.TextPrimary, Ui.Top, new Vector2(0, -12), new Vector2(500, 48));
            Rows(card, board, id, playerName, online, top: -62, rowHeight: 30, fontSize: 23, width: 500, rows: TopCount);
            first ??= button;
        }
        return first!;
    }

    /// <summary>One board in large; returns the way back to all boards, where the focus starts.</summary>
    private static Selectable BuildOne(SceneObject panel, LeaderboardScreen screen, LocalLeaderboard? board, string boardId, string? playerName, OnlineBoardsView? online, IBoardReplays? replays)
    {
        var art = GameArt.Library;
        var list = Ui.Element(panel, "Board", Ui.Top, new Vector2(0, -190), new Vector2(1300, 690), Ui.Top);
        Ui.Sliced(list, art.Panel, Palette.PanelRaised, raycast: false);
        Rows(list, board, boardId, playerName, online, top: -24, rowHeight: 64, fontSize: 40, width: 1220, rows: TopCount);
        int index = IndexOf(boardId);
        // Replays are kept for this computer's boards only.
        if (online == null && replays != null && index >= 0 && replays.ScoreOf(index) is int kept && board != null)
        {
            // The kept replay is the board's best match: the first row with its score is that match.
            var entries = board.Top(boardId, TopCount);
            int row = entries.ToList().FindIndex(e => e.Score == kept);
            if (row >= 0)
            {
                // Beside the row, in the margin right of the list.
                var watch = Ui.Button(list.FindChild("Row" + (row + 1))!, "WatchReplay", "Watch", Ui.Right, new Vector2(60, 0), new Vector2(190, 56), Palette.AccentPrimary, art.Icon(IconKind.Play));
                watch.SceneObject.GetComponent<RectTransform>()!.Pivot = new Vector2(0, 0.5f);
                watch.OnClick.Add(screen, _ => replays.Watch(index));
            }
        }
        var all = Ui.Button(panel, "AllBoards", "All boards", Ui.TopLeft, new Vector2(34, -34), new Vector2(330, 96), Palette.AccentPrimary, art.Icon(IconKind.Leaderboard));
        all.SceneObject.GetComponent<RectTransform>()!.Pivot = Ui.TopLeft;
        all.OnClick.Add(screen, s => s.ShowOverview());
        return all;
    }

    /// <summary>Rank, name (cut with "…" where it is too wide), score and date of the top ten; the signed-in player's rows in gold.</summary>
    private static void Rows(SceneObject parent, LocalLeaderboard? board, string id, string? playerName, OnlineBoardsView? online,
        float top, float rowHeight, float fontSize, float width, int rows)
    {
        if (online is { Loading: true })
        {
            Note(parent, OnlineBoardsView.LoadingText, top, fontSize, width);
            return;
        }
        if (online is { Failed: false } && online.Boards.TryGetValue(IndexOf(id), out var onlineBoard))
        {
            OnlineRows(parent, onlineBoard, online.MyPlayerId, top, rowHeight, fontSize, width, rows);
            return;
        }
        if (board == null)
        {
            Note(parent, "Scores are not kept on this machine", top, fontSize, width);
            return;
        }
        var entries = board.Top(id, TopCount);
        if (entries.Count == 0)
        {
            Note(parent, "No scores yet: play a match!", top, fontSize, width);
            return;
        }
        float left = -width / 2;
        for (int r = 0; r < entries.Count; r++)
        {
            var e = entries[r];
            var color = e.Player == playerName ? Palette.AccentGold : Palette.TextPrimary;
            var row = Ui.Element(parent, "Row" + (r + 1), Ui.Top, new Vector2(0, top - r * rowHeight), new Vector2(width, rowHeight), Ui.Top);
            Cell(row, "Rank", (r + 1).ToString(CultureInfo.InvariantCulture) + ".", 0, width * 0.09f, fontSize, Palette.TextSecondary, TextAlignment.Right, left);
            Cell(row, "Name", e.Player, width * 0.12f, width * 0.44f, fontSize, color, TextAlignment.Left, left).Ellipsis = true;
            Cell(row, "Score", e.Score.ToString("N0", CultureInfo.InvariantCulture), width * 0.56f, width * 0.2f, fontSize, color, TextAlignment.Right, left);
            Cell(row, "Date", e.Time.ToLocalTime().ToString("yyyy-MM-dd", CultureInfo.InvariantCulture), width * 0.78f, width * 0.22f, fontSize * 0.85f, Palette.TextSecondary, TextAlignment.Right, left);
        }
    }

    /// <summary>The server's rows: rank, name, score, and the date or the unverified mark; my rows in gold, and my rank in the last row when I am further down.</summary>
    private static void OnlineRows(SceneObject parent, OnlineBoard board, string? myId, float top, float rowHeight, float fontSize, float width, int rows)
    {
        var entries = board.Entries;
        if (entries.Count == 0)
        {
            Note(parent, "No online scores yet: play a match!", top, fontSize, width);
            return;
        }
        float left = -width / 2;
        bool Mine(OnlineEntry e) => !string.IsNullOrEmpty(myId) && e.PlayerId == myId;
        // Further down than the rows shown: the last row is mine.
        bool meBelow = board.MyRank is long && board.MyScore is long && !entries.Take(rows).Any(Mine);
        int count = Math.Min(entries.Count, meBelow ? rows - 1 : rows);
        for (int r = 0; r < count; r++)
            OnlineRow(parent, "Row" + (r + 1), entries[r], Mine(entries[r]), top - r * rowHeight, rowHeight, fontSize, width, left);
        if (meBelow && board.MyRank is long rank && board.MyScore is long score)
        {
            var me = new OnlineEntry(rank, myId ?? "", "You", score, true, null);
            OnlineRow(parent, "MyRank", me, true, top - count * rowHeight, rowHeight, fontSize, width, left);
        }
    }

    private static void OnlineRow(SceneObject parent, string name, OnlineEntry e, bool mine, float y, float rowHeight, float fontSize, float width, float left)
    {
        var color = mine ? Palette.AccentGold : Palette.TextPrimary;
        var row = Ui.Element(parent, name, Ui.Top, new Vector2(0, y), new Vector2(width, rowHeight), Ui.Top);
        Cell(row, "Rank", e.Rank.ToString("N0", CultureInfo.InvariantCulture) + ".", 0, width * 0.11f, fontSize, Palette.TextSecondary, TextAlignment.Right, left).Ellipsis = true;
        Cell(row, "Name", e.Name, width * 0.13f, width * 0.43f, fontSize, color, TextAlignment.Left, left).Ellipsis = true;
        Cell(row, "Score", e.Score.ToString("N0", CultureInfo.InvariantCulture), width * 0.56f, width * 0.2f, fontSize, color, TextAlignment.Right, left).Ellipsis = true;
        // A score whose replay the server is still re-running is marked like one reported without a match.
        bool marked = !e.Verified || e.Checking;
        string date = !e.Verified ? OnlineBoardsView.UnverifiedText
            : e.Checking ? OnlineBoardsView.CheckingText
            : e.At is DateTime at ? at.ToLocalTime().ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) : "";
        Cell(row, "Date", date, width * 0.78f, width * 0.22f, fontSize * 0.85f, marked ? Palette.AccentMagic : Palette.TextSecondary, TextAlignment.Right, left);
    }

    private static TextLabel Cell(SceneObject row, string name, string text, float x, float w, float size, Color color, TextAlignment align, float left)
    {
        var label = Ui.Text(row, name, text, size, color, Ui.Center, new Vector2(left + x + w / 2, 0), new Vector2(w, size * 1.4f), align, bold: name != "Date");
        // Names come from outside the game: never read them as markup.
        label.RichText = false;
        return label;
    }

    private static void Note(SceneObject parent, string text, float top, float size, float width) =>
        Ui.Text(parent, "Empty", text, size, Palette.TextSecondary, Ui.Top, new Vector2(0, top - size), new Vector2(width, size * 1.5f), bold: false);
}
