namespace Keepshot.Engine;

/// <summary>The physics world's carried-over numbers at a scene start (see <see cref="PhysicsWorld"/>).</summary>
internal sealed record PhysicsCounters(float Accumulator, int NextColliderId, int StepCount, int BodyCount, int[] ProxyIds);
