namespace Keepshot.Engine;

/// <summary>
/// One input event as the frame took it in: a pointer (<see cref="Code"/> = phase, <see cref="Pointer"/> = kind,
/// position in X, Y), a key (<see cref="Code"/> = key, <see cref="Down"/>), a gamepad plugged in (<see cref="Name"/>)
/// or pulled out, a pad button (<see cref="Code"/>, <see cref="Down"/>) or a pad axis (<see cref="Code"/>, value in X).
/// </summary>
public readonly record struct InputRecord(InputRecordKind Kind, long Id, int Code, bool Down, float X, float Y, PointerKind Pointer = PointerKind.Touch, string? Name = null);
