using Keepshot.Engine;

namespace Keepshot;

/// <summary>Makes the picture it sits on half transparent, keeping its colour.</summary>
public sealed class ControlCircleColor : Component
{
    protected override void OnFirstFrame()
    {
        var image = GetComponent<InterfaceImage>()!;
        image.Color = image.Color.WithAlpha(0.5f);
    }
}
