using System.Globalization;
using Keepshot.Engine;

namespace Keepshot;

/// <summary>
/// The bar over a replay being watched: pause, the four speeds, ten seconds back or on, restart and leave, with the time shown. It only holds
/// what was asked for; the host's player reads it each frame and does it.
/// </summary>
public sealed class ReplayBar : Component
{
    public static readonly int[] Speeds = [1, 2, 4, 8];

    public TextLabel? timeLabel;
    public TextLabel? pauseCaption;
    public InterfaceImage? progress;
    public InterfaceImage[] speedFaces = [];
    public Color speedOn = new(0.25f, 0.65f, 1f);
    public Color speedOff = new(0.3f, 0.34f, 0.45f);

    public bool isPaused;
    public int speedIndex;
    public bool restartAsked;
    public bool leaveAsked;

    /// <summary>Seconds to move the playback by (negative: back; played again from the start up to there).</summary>
    public float seekAsked;

    /// <summary>How far one step back or forward moves, in real seconds of the match.</summary>
    public float seekStep = 10f;

    public int Speed => Speeds[Math.Clamp(speedIndex, 0, Speeds.Length - 1)];

    public void TogglePause() => isPaused = !isPaused;

    public void SetSpeed(int index) => speedIndex = Math.Clamp(index, 0, Speeds.Length - 1);

    public void Restart() => restartAsked = true;

    public void Leave() => leaveAsked = true;

    public void SeekBack() => seekAsked -= seekStep;

    public void SeekForward() => seekAsked += seekStep;

    /// <summary>Shows where the playback is (real seconds) and the state of the controls.</summary>
    public void Show(double seconds, double total, bool over)
    {
        if (timeLabel != null)
            timeLabel.Text = string.Create(CultureInfo.InvariantCulture, $"{MinutesAndSeconds(seconds)} / {MinutesAndSeconds(total)}{(over ? "  end" : "")}");
        if (progress != null) progress.FillAmount = total > 0 ? (float)Math.Clamp(seconds / total, 0, 1) : 0f;
        if (pauseCaption != null) pauseCaption.Text = isPaused ? "Play" : "Pause";
        for (int i = 0; i < speedFaces.Length; i++) speedFaces[i].Color = i == speedIndex ? speedOn : speedOff;
    }

    private static string MinutesAndSeconds(double seconds)
    {
        int s = (int)Math.Max(0, seconds);
        return $"{s / 60}:{s % 60:00}";
    }
}
