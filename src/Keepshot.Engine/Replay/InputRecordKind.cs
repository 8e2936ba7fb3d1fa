namespace Keepshot.Engine;

/// <summary>What an <see cref="InputRecord"/> stands for.</summary>
public enum InputRecordKind : byte { Pointer, Key, PadAdded, PadRemoved, PadButton, PadAxis }
