using System.Numerics;

namespace Keepshot.Engine;

/// <summary>A pointer the interface tracks from one scene into the next (a hovering mouse, a finger held across a load).</summary>
public readonly record struct PointerState(int Slot, long Id, PointerKind Kind, bool Released, bool HasPosition, Vector2 Position, bool IsPressed, Vector2 PressPosition, int LastFrame);
