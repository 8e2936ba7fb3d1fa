namespace Keepshot.AimTrial;

/// <summary>How the scripted player steers its seat.</summary>
internal enum AimStyle
{
    /// <summary>Only the WASD keys, held and let go as the cannon turns (what a keyboard player can do).</summary>
    Keys,

    /// <summary>The on-screen joystick, pushed straight at the target every frame.</summary>
    Joystick,

    /// <summary>The eight key directions as they once were: the nearest one at once, nothing in between.</summary>
    EightDirections,
}
