namespace Keepshot.Engine;

/// <summary>What an <see cref="InputRecord"/> stands for.</summary>
/// <remarks><see cref="Focus"/>: the window lost (<see cref="InputRecord.Down"/> false) or regained the player's focus.
/// <see cref="CloseRequest"/>: the player asked to close the window while the game asks first.</remarks>
public enum InputRecordKind : byte { Pointer, Key, PadAdded, PadRemoved, PadButton, PadAxis, Focus, CloseRequest }
