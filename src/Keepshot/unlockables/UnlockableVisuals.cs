using Keepshot.Engine;

namespace Keepshot;

/// <summary>A look's preview picture: in its authored colour once unlocked, an opaque grey while locked.</summary>
public sealed class UnlockableVisuals : Component
{
    // ITU-R BT.601 luma weights.
    private const float LumaRed = 0.299f, LumaGreen = 0.587f, LumaBlue = 0.114f;

    public Color greyScaleColor;
    public Color originalColor;
    public string unlockableCodename = "";
    public bool isUnlocked;
    public UnlockPreference? myUnlockPref;

    protected override void OnFirstFrame()
    {
        originalColor = GetComponent<InterfaceImage>()!.Color;
        if (myUnlockPref != null) unlockableCodename = myUnlockPref.prefToSetToOne;
        CheckUnlocked();
    }

    /// <summary>Refreshes the tint; only a flag of exactly 1 counts as unlocked here, and an unlocked preview stays so.</summary>
    public bool CheckUnlocked()
    {
        if (Prefs.GetInt(unlockableCodename, 0) == 1) isUnlocked = true;
        var image = GetComponent<InterfaceImage>()!;
        if (isUnlocked)
        {
            image.Color = originalColor;
            return true;
        }
        float v = Luma(originalColor);
        greyScaleColor = new Color(v, v, v, 1f);
        image.Color = greyScaleColor;
        return false;
    }

    public static float Luma(Color c) => LumaRed * c.R + LumaGreen * c.G + LumaBlue * c.B;
}
