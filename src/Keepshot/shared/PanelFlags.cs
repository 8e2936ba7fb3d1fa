namespace Keepshot;

/// <summary>The animation flags of the game's elements.</summary>
public static class PanelFlags
{
    /// <summary>True shows an element with its opening animation, false hides it.</summary>
    public const string IsOpen = "isOpen";

    /// <summary>Marks a hit; cleared by the hit animation state itself.</summary>
    public const string IsDamaged = "isDamaged";
}
