using Keepshot.Engine;

namespace Keepshot.Art;

/// <summary>One layer of a look's preview: a white-to-black picture and the colour it is drawn in.</summary>
public readonly record struct LookLayer(Sprite Sprite, Color Tint);
