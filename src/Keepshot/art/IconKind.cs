/*
 * Names the symbols IconArt can draw; its Count comes from these members, and Coin alone is
 * painted in colour.
 */
namespace Keepshot.Art;

/// <summary>The small interface symbols.</summary>
public enum IconKind
{
    FastForward,
    Pause,
    Play,
    SpeakerOn,
    SpeakerOff,
    Trophy,
    Coin,
    Lock,
    Gift,
    Star,
    QuickShot,
    StopTime,
    Snowflake,
    TripleShot,
    Bomb,
    Cannon,
    Heart,
    HalfLife,
    Upgrade,
    Leaderboard,
    Gear,
    Close,
    Exit,
    Restart,
    Check,
    Person,
}
