/*
 * Keeps the flag, the picture's colour and the clock's time scale in step: both setters write all
 * three, and the switch picks one by the flag. The first frame forces normal speed, whatever the
 * scene had set. PauseManager leaves the time scale alone, so the chosen speed survives a pause.
 */
using Keepshot.Engine;

namespace Keepshot;

/// <summary>Switches the game between normal match speed (1.2) and fast speed (1.8), tinting its picture to show which.</summary>
public sealed class FastForwardButton : Component
{
    public float normalSpeed = 1.2f;
    public float fastForwardSpeed = 1.8f;
    public InterfaceImage? fastForwardImage;
    public Color normalColor = Color.White;
    public Color fastForwardColor = Color.Yellow;
    public bool isFastForward;

    protected override void OnFirstFrame() => GoNormalSpeed();

    public void SwitchFastForward()
    {
        if (isFastForward) GoNormalSpeed();
        else GoFastForward();
    }

    public void GoFastForward()
    {
        isFastForward = true;
        fastForwardImage!.Color = fastForwardColor;
        Clock.TimeScale = fastForwardSpeed;
    }

    public void GoNormalSpeed()
    {
        isFastForward = false;
        fastForwardImage!.Color = normalColor;
        Clock.TimeScale = normalSpeed;
    }
}
