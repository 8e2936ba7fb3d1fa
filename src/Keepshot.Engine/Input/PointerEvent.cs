using System.Numerics;

namespace Keepshot.Engine;

public enum PointerPhase { Down, Move, Up, Cancel }

public enum PointerKind { Mouse, Touch }

/// <summary>One pointer event. Position in screen pixels with the origin at the bottom-left, y up.</summary>
public readonly record struct PointerEvent(long PointerId, PointerPhase Phase, Vector2 Position, PointerKind Kind = PointerKind.Touch);
