using Keepshot.Engine;

namespace Keepshot.Art;

/// <summary>
/// The game's colours. Seat colours follow the Okabe–Ito set, brightened for the dark field and nudged so that
/// every pair stays at least 20 apart (CIELAB ΔE76) under protanopia, deuteranopia and tritanopia as Machado et
/// al. (2009) simulate them at full severity; the colour-blind palette keeps them at least 30 apart.
/// </summary>
public static class Palette
{
    public const int SeatCount = 6;
    public const int ThreatLevelCount = 7;

    private static readonly Color[] Seats =
    [
        Color.FromHex("#F28C0D"), // orange
        Color.FromHex("#1AA2F2"), // sky blue
        Color.FromHex("#3AE1AC"), // bluish green
        Color.FromHex("#FAF05F"), // yellow
        Color.FromHex("#D74018"), // vermillion
        Color.FromHex("#DF84C1"), // reddish purple
    ];

    private static readonly string[] SeatNames = ["Orange", "Sky", "Green", "Yellow", "Vermillion", "Purple"];

    private static readonly Color[] Threats =
    [
        Color.FromHex("#5BE37D"), // 0 green
        Color.FromHex("#FFE14D"), // 1 yellow
        Color.FromHex("#FF9A2E"), // 2 orange
        Color.FromHex("#FF4A3D"), // 3 red
        Color.FromHex("#FF3DA8"), // 4 magenta
        Color.FromHex("#A25CFF"), // 5 purple
        Color.FromHex("#FFFFFF"), // 6 white
    ];

    /// <summary>
    /// The seat colours for colour-blind players, chosen in the settings: further apart under each simulated kind
    /// of colour blindness than the standard ones, at some cost to how they look to everyone else.
    /// </summary>
    private static readonly Color[] ColorBlindSeatColors =
    [
        Color.FromHex("#E18700"), // orange
        Color.FromHex("#0061EA"), // blue
        Color.FromHex("#37FFCB"), // mint
        Color.FromHex("#FFFF90"), // pale yellow
        Color.FromHex("#B50021"), // crimson
        Color.FromHex("#BA7FBB"), // mauve
    ];

    /// <summary>The seats wear <see cref="ColorBlindSeatColors"/>; set from the stored setting when the game starts and when it changes.</summary>
    public static bool ColorBlindSeats { get; set; }

    /// <summary>Seat colour by seat index (wraps, so any index is safe), from the palette in use.</summary>
    public static Color Seat(int seat) => SeatColors(ColorBlindSeats)[Wrap(seat, SeatCount)];

    /// <summary>The six seat colours of one palette: the default, or the colour-blind one.</summary>
    public static IReadOnlyList<Color> SeatColors(bool colorBlind) => colorBlind ? ColorBlindSeatColors : Seats;

    public static string SeatName(int seat) => SeatNames[Wrap(seat, SeatCount)];

    /// <summary>Threat colour for levels 0..6; higher levels clamp to the last.</summary>
    public static Color Threat(int level) => Threats[Math.Clamp(level, 0, ThreatLevelCount - 1)];

    /// <summary>Colour of an enemy's fill at nearly no health.</summary>
    public static readonly Color HealthMin = Color.FromHex("#B3263E");

    /// <summary>Colour of an enemy's fill at full health.</summary>
    public static readonly Color HealthMax = Color.FromHex("#F4F1E8");

    /// <summary>Fill colour for a health fraction (0 empty … 1 full).</summary>
    public static Color Health(float fraction) => Color.Lerp(HealthMin, HealthMax, fraction);

    public static readonly Color Background = Color.FromHex("#0B1328");
    public static readonly Color BackgroundDeep = Color.FromHex("#050914");
    public static readonly Color Grid = Color.FromHex("#1C2A4D");

    /// <summary>Interface panels and their raised pieces.</summary>
    public static readonly Color Panel = Color.FromHex("#18223F");
    public static readonly Color PanelRaised = Color.FromHex("#24325A");
    public static readonly Color Shadow = new(0f, 0f, 0f, 0.45f);

    public static readonly Color AccentPrimary = Color.FromHex("#3FA7FF");
    public static readonly Color AccentGold = Color.FromHex("#FFC83D");
    public static readonly Color AccentSuccess = Color.FromHex("#3DDC84");
    public static readonly Color AccentDanger = Color.FromHex("#FF4D5E");
    public static readonly Color AccentMagic = Color.FromHex("#B46CFF");

    public static readonly Color TextPrimary = Color.FromHex("#F5F7FF");
    public static readonly Color TextSecondary = Color.FromHex("#A9B4D0");
    public static readonly Color TextDisabled = Color.FromHex("#5C6785");
    public static readonly Color TextDark = Color.FromHex("#111A2E");

    public static readonly Color Fortress = Color.FromHex("#D9DEEA");
    public static readonly Color Wall = Color.FromHex("#8796BD");

    private static int Wrap(int i, int n) => ((i % n) + n) % n;
}
