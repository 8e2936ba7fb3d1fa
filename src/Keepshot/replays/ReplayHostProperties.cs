/*
 * Carries the rewarded videos' clock and ready time through a replay's text properties, each as
 * the decimal form of the float's raw bits, so that Restore gets back exactly the value Describe
 * read, with no rounding.
 */
using System.Globalization;

namespace Keepshot;

/// <summary>What the desktop host adds to a replay's start: the state of its rewarded-video stand-in.</summary>
public static class ReplayHostProperties
{
    public const string VideoClock = "videoClock";
    public const string VideoReadyAt = "videoReadyAt";

    public static IReadOnlyList<KeyValuePair<string, string>> Describe(LocalRewardedVideos videos)
    {
        var (clock, readyAt) = videos.Readiness;
        // A clock of 1.5 is written as "1069547520".
        return
        [
            new(VideoClock, BitConverter.SingleToInt32Bits(clock).ToString(CultureInfo.InvariantCulture)),
            new(VideoReadyAt, readyAt is { } at ? BitConverter.SingleToInt32Bits(at).ToString(CultureInfo.InvariantCulture) : ""),
        ];
    }

    public static void Restore(Engine.Replay replay, LocalRewardedVideos videos)
    {
        // A missing or unreadable clock becomes 0, while a ready time stays null.
        float clock = Bits(replay.Property(VideoClock)) ?? 0f;
        videos.RestoreReadiness(clock, Bits(replay.Property(VideoReadyAt)));
    }

    /// <summary>
    /// The sign is allowed because a negative float's bits read as a negative integer.
    /// </summary>
    private static float? Bits(string? text) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int bits) ? BitConverter.Int32BitsToSingle(bits) : null;
}
