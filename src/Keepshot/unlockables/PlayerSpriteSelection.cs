using Keepshot.Engine;

namespace Keepshot;

/// <summary>
/// Puts the chosen ball and cannon looks on a player cannon on its first frame. The ball look goes onto the
/// cannon's ball template, so add this before the cannon's shooting script: the pool is cloned on that script's first frame.
/// </summary>
public sealed class PlayerSpriteSelection : Component
{
    public Sprite?[] selectableSpritesBalls = Array.Empty<Sprite?>();
    public Sprite?[] selectableSpritesCannons = Array.Empty<Sprite?>();

    protected override void OnFirstFrame()
    {
        SelectBallSpriteFromPreferences();
        SelectCannonSpriteFromPreferences();
    }

    public void SelectBallSpriteFromPreferences()
    {
        var sprite = Entry(selectableSpritesBalls, Prefs.GetInt(PrefKeys.SelectedBall, 0));
        if (sprite == null) return;
        var template = GetComponent<PlayerShootingScript>()?.ballToSpawn;
        var renderer = template?.GetComponent<SpriteRenderer>();
        if (renderer != null) renderer.Sprite = sprite;
    }

    public void SelectCannonSpriteFromPreferences()
    {
        var sprite = Entry(selectableSpritesCannons, Prefs.GetInt(PrefKeys.SelectedCannon, 0));
        if (sprite != null) GetComponent<SpriteRenderer>()!.Sprite = sprite;
    }

    /// <summary>An index outside the array counts as an empty entry: the scene's picture stays.</summary>
    private static Sprite? Entry(Sprite?[] sprites, int index) =>
        index >= 0 && index < sprites.Length ? sprites[index] : null;
}
