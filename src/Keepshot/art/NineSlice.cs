using Keepshot.Engine;

namespace Keepshot.Art;

/// <summary>A sprite meant to be stretched by nine slices: corners stay, edges stretch one way, the centre both.</summary>
/// <param name="Border">Width of each edge slice in texture pixels (the same on all four sides).</param>
public sealed record NineSlice(Sprite Sprite, int Border);
