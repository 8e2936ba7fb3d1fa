using Keepshot.Engine;

namespace Keepshot.Art;

/// <summary>
/// Every picture of the game, generated in code on first use and kept. One instance per game run.
/// Each family (enemies, balls, cannons, icons, …) shares one texture, so it draws in one batch; a
/// family is generated the first time any of its sprites is asked for. All sprites are white or grey
/// where the game tints them, except ball looks 1+, the coin icon and the background (ball previews come as
/// white layers with their colours given apart).
/// </summary>
public sealed class ArtLibrary
{
    private Sprite[]? _enemies, _balls, _cannons, _icons, _keep, _interface, _effects;
    private LookLayer[][]? _ballPreviews;
    private Sprite? _background;
    private NineSlice? _panel, _button, _buttonPressed, _sliderTrack, _sliderFill;
    private readonly Sprite?[] _timerRing = new Sprite?[InterfaceArt.TimerRingSteps + 1];

    public static int EnemyShapeCount => 7;
    public int BallLookCount => BallArt.LookCount;
    public int CannonLookCount => CannonArt.LookCount;

    // ---- Enemies: draw the fill, then the ring on top, both at the same position and scale.

    /// <summary>The border layer of an enemy body (tint by threat). 1.2 × 1.2 world units, centred.</summary>
    public Sprite EnemyRing(EnemyShape shape) => Enemies()[ShapeIndex(shape) * 2];

    /// <summary>The inner layer of an enemy body (tint by health). 1.2 × 1.2 world units, centred.</summary>
    public Sprite EnemyFill(EnemyShape shape) => Enemies()[ShapeIndex(shape) * 2 + 1];

    // ---- Balls and cannons: looks are indices; any index is accepted and wraps round.

    /// <summary>A ball look, 0.35 × 0.35 world units, centred. Look 0 is white for tinting.</summary>
    public Sprite Ball(int look) => Balls()[Wrap(look, BallLookCount)];

    public string BallLookName(int look) => BallArt.Name(Wrap(look, BallLookCount));

    /// <summary>Side in pixels of a ball look's preview layers: previews are shown much larger than balls in play.</summary>
    public const int BallPreviewPixels = 128;

    /// <summary>
    /// A ball look as preview layers (same size as <see cref="Ball"/>, sharper): white-to-black pictures, each
    /// with its colour, drawn in order. Together they show the look in colour; tinted with the grey of their
    /// colours they show it in grey.
    /// </summary>
    public IReadOnlyList<LookLayer> BallPreview(int look) => BallPreviews()[Wrap(look, BallLookCount)];

    /// <summary>
    /// A cannon look, 1.3 × 0.7 world units, white for the seat colour. The pivot is the centre of the
    /// base, so rotating the sprite turns the cannon about its base; it fires along +x.
    /// </summary>
    public Sprite Cannon(int look) => Cannons()[Wrap(look, CannonLookCount)];

    public string CannonLookName(int look) => CannonArt.Name(Wrap(look, CannonLookCount));

    /// <summary>Distance from a cannon's pivot to the end of its barrel, in world units (where balls appear).</summary>
    public static float CannonMuzzleDistance => CannonArt.WorldWidth - CannonArt.PivotX;

    // ---- The keep.

    /// <summary>The fortress seen from above, 3.2 × 3.2 world units, centred, light grey for tinting.</summary>
    public Sprite Fortress => Keep()[0];

    /// <summary>The rosette behind the level number, 1 × 1 world unit, centred.</summary>
    public Sprite LevelBadge => Keep()[1];

    /// <summary>The mystery crate's frame layer, 1.2 × 1.2 world units (draw over <see cref="UnlockBoxFill"/>).</summary>
    public Sprite UnlockBoxFrame => Keep()[2];

    /// <summary>The mystery crate's planked panel with its question mark, 1.2 × 1.2 world units.</summary>
    public Sprite UnlockBoxFill => Keep()[3];

    // ---- Interface (100 pixels per unit; sizes in pixels are the constants of InterfaceArt).

    /// <summary>The joystick's base ring with its soft well: 240 px, 2.4 world units. Tint by seat colour, half transparent.</summary>
    public Sprite JoystickBase => Interface()[0];

    /// <summary>The joystick's knob: 112 px, 1.12 world units.</summary>
    public Sprite JoystickKnob => Interface()[1];

    public Sprite RoundButton => Interface()[2];
    public Sprite SliderHandle => Interface()[3];
    public Sprite TimerRingTrack => Interface()[4];

    /// <summary>Rounded panel, 96 px square, 32 px nine-slice border.</summary>
    public NineSlice Panel => _panel ??= new NineSlice(Interface()[5], InterfaceArt.PanelBorder);

    /// <summary>Raised button, 96 px square, 36 px nine-slice border.</summary>
    public NineSlice Button => _button ??= new NineSlice(Interface()[6], InterfaceArt.ButtonBorder);

    /// <summary>The same button pushed down (lower lip), for the pressed state.</summary>
    public NineSlice ButtonPressed => _buttonPressed ??= new NineSlice(Interface()[7], InterfaceArt.ButtonBorder);

    /// <summary>Slider groove, 64 × 24 px, 12 px nine-slice border.</summary>
    public NineSlice SliderTrack => _sliderTrack ??= new NineSlice(Interface()[8], InterfaceArt.SliderBorder);

    /// <summary>Slider's filled part, 64 × 24 px, 12 px nine-slice border.</summary>
    public NineSlice SliderFill => _sliderFill ??= new NineSlice(Interface()[9], InterfaceArt.SliderBorder);

    /// <summary>
    /// The countdown ring filled clockwise from the top by fraction (0..1, rounded to 1/60); 128 px.
    /// Each step is generated the first time it is asked for.
    /// </summary>
    public Sprite TimerRing(float fraction)
    {
        int step = float.IsNaN(fraction) ? 0 : (int)MathF.Round(Math.Clamp(fraction, 0f, 1f) * InterfaceArt.TimerRingSteps);
        return _timerRing[step] ??= new Sprite($"timer-ring-{step}",
            InterfaceArt.TimerRing(step / (float)InterfaceArt.TimerRingSteps).ToTexture($"timer-ring-{step}"), InterfaceArt.PixelsPerUnit);
    }

    /// <summary>An interface symbol, 1 × 1 world unit (128 px), centred, white except the coin.</summary>
    public Sprite Icon(IconKind kind) => Icons()[(int)kind >= 0 && (int)kind < IconArt.Count ? (int)kind : (int)IconKind.Star];

    // ---- Effects (white; the alpha is the shape).

    /// <summary>Soft round particle, 64 px, 0.64 world units.</summary>
    public Sprite Particle => Effects()[0];

    /// <summary>Ring shockwave, 128 px, 1.28 world units; scale it up over its life.</summary>
    public Sprite Shockwave => Effects()[1];

    /// <summary>
    /// The shockwave on a texture of its own, thin (its faint inner glow left out) and/or sharp (nearest texel), for
    /// cheaper bomb rings; the sheet is left as it is.
    /// </summary>
    public Sprite BlastRing(bool thin, bool sharp)
    {
        int i = (thin ? 1 : 0) + (sharp ? 2 : 0);
        if (_blastRings[i] != null) return _blastRings[i]!;
        var canvas = EffectArt.Shockwave(thin ? EffectArt.ThinShockwaveCutoff : 0f);
        string name = $"shockwave{(thin ? "-thin" : "")}{(sharp ? "-sharp" : "")}";
        var texture = new Texture(name, canvas.Width, canvas.Height, canvas.ToTexture(name).Pixels) { Smooth = !sharp };
        return _blastRings[i] = new Sprite(name, texture, EffectArt.PixelsPerUnit);
    }

    private readonly Sprite?[] _blastRings = new Sprite?[4];

    /// <summary>Spark streak, 64 × 16 px, head towards +x.</summary>
    public Sprite Spark => Effects()[2];

    /// <summary>Big soft glow, 128 px.</summary>
    public Sprite Flash => Effects()[3];

    /// <summary>Confetti piece, 16 px.</summary>
    public Sprite Confetti => Effects()[4];

    /// <summary>The border wall: a plain bar, 1 × 0.25 world units at scale 1; stretch it along x.</summary>
    public Sprite BorderWall => Effects()[5];

    /// <summary>The play-field backdrop, 32 × 18 world units (1280 × 720 px), centred, smooth when scaled.</summary>
    public Sprite Background => _background ??= new Sprite("background", BackgroundArt.Draw().ToTexture("background"), BackgroundArt.PixelsPerUnit);

    /// <summary>Every sprite of the library (generates all of them; for preloading and tools).</summary>
    public IEnumerable<Sprite> AllSprites()
    {
        for (int i = 0; i < EnemyShapeCount; i++)
        {
            yield return EnemyFill((EnemyShape)i);
            yield return EnemyRing((EnemyShape)i);
        }
        for (int i = 0; i < BallLookCount; i++) yield return Ball(i);
        for (int i = 0; i < BallLookCount; i++)
            foreach (var layer in BallPreview(i)) yield return layer.Sprite;
        for (int i = 0; i < CannonLookCount; i++) yield return Cannon(i);
        foreach (var s in Keep()) yield return s;
        foreach (var s in Interface()) yield return s;
        for (int i = 0; i < IconArt.Count; i++) yield return Icon((IconKind)i);
        foreach (var s in Effects()) yield return s;
        yield return TimerRing(0.75f);
        yield return Background;
    }

    private Sprite[] Enemies()
    {
        if (_enemies != null) return _enemies;
        var sheet = new SpriteSheetBuilder(1024);
        for (int i = 0; i < EnemyShapeCount; i++)
        {
            var shape = (EnemyShape)i;
            sheet.Add($"enemy-{shape}-ring", EnemyArt.Ring(shape), EnemyArt.PixelsPerUnit);
            sheet.Add($"enemy-{shape}-fill", EnemyArt.Fill(shape), EnemyArt.PixelsPerUnit);
        }
        return _enemies = sheet.Build("enemies");
    }

    private Sprite[] Balls()
    {
        if (_balls != null) return _balls;
        var sheet = new SpriteSheetBuilder(512);
        for (int i = 0; i < BallLookCount; i++) sheet.Add($"ball-{BallArt.Name(i)}", BallArt.Draw(i), BallArt.PixelsPerUnit);
        return _balls = sheet.Build("balls");
    }

    private LookLayer[][] BallPreviews()
    {
        if (_ballPreviews != null) return _ballPreviews;
        var sheet = new SpriteSheetBuilder(1024);
        var split = new TintLayer[BallLookCount][];
        for (int i = 0; i < BallLookCount; i++)
        {
            split[i] = TintLayers.Split(BallArt.Draw(i, BallPreviewPixels), BallArt.KeyColours(i));
            for (int k = 0; k < split[i].Length; k++)
                sheet.Add($"ball-preview-{BallArt.Name(i)}-{k}", split[i][k].Picture, BallPreviewPixels / BallArt.WorldSize);
        }
        var sprites = sheet.Build("ball-previews");
        var previews = new LookLayer[BallLookCount][];
        for (int i = 0, next = 0; i < BallLookCount; i++)
        {
            previews[i] = new LookLayer[split[i].Length];
            for (int k = 0; k < split[i].Length; k++)
            {
                var t = split[i][k].Tint;
                previews[i][k] = new LookLayer(sprites[next++], new Color(t.X, t.Y, t.Z, 1f));
            }
        }
        return _ballPreviews = previews;
    }

    private Sprite[] Cannons()
    {
        if (_cannons != null) return _cannons;
        var sheet = new SpriteSheetBuilder(512);
        for (int i = 0; i < CannonLookCount; i++) sheet.Add($"cannon-{CannonArt.Name(i)}", CannonArt.Draw(i), CannonArt.PixelsPerUnit, CannonArt.Pivot);
        return _cannons = sheet.Build("cannons");
    }

    private Sprite[] Keep()
    {
        if (_keep != null) return _keep;
        var sheet = new SpriteSheetBuilder(1024);
        sheet.Add("fortress", FortressArt.Draw(), FortressArt.PixelsPerUnit);
        sheet.Add("level-badge", FortressArt.Badge(), FortressArt.BadgePixels / FortressArt.BadgeWorldSize);
        sheet.Add("unlock-box-frame", UnlockBoxArt.Frame(), UnlockBoxArt.PixelsPerUnit);
        sheet.Add("unlock-box-fill", UnlockBoxArt.Fill(), UnlockBoxArt.PixelsPerUnit);
        return _keep = sheet.Build("keep");
    }

    private Sprite[] Interface()
    {
        if (_interface != null) return _interface;
        const float ppu = InterfaceArt.PixelsPerUnit;
        var sheet = new SpriteSheetBuilder(1024);
        sheet.Add("joystick-base", InterfaceArt.JoystickBase(), ppu);
        sheet.Add("joystick-knob", InterfaceArt.JoystickKnob(), ppu);
        sheet.Add("round-button", InterfaceArt.RoundButton(), ppu);
        sheet.Add("slider-handle", InterfaceArt.SliderHandle(), ppu);
        sheet.Add("timer-ring-track", InterfaceArt.TimerRingTrack(), ppu);
        sheet.Add("panel", InterfaceArt.Panel(), ppu);
        sheet.Add("button", InterfaceArt.Button(pressed: false), ppu);
        sheet.Add("button-pressed", InterfaceArt.Button(pressed: true), ppu);
        sheet.Add("slider-track", InterfaceArt.SliderTrack(), ppu);
        sheet.Add("slider-fill", InterfaceArt.SliderFill(), ppu);
        return _interface = sheet.Build("interface");
    }

    private Sprite[] Icons()
    {
        if (_icons != null) return _icons;
        var sheet = new SpriteSheetBuilder(1024);
        for (int i = 0; i < IconArt.Count; i++) sheet.Add($"icon-{(IconKind)i}", IconArt.Draw((IconKind)i), IconArt.PixelsPerUnit);
        return _icons = sheet.Build("icons");
    }

    private Sprite[] Effects()
    {
        if (_effects != null) return _effects;
        const float ppu = EffectArt.PixelsPerUnit;
        var sheet = new SpriteSheetBuilder(512);
        sheet.Add("particle", EffectArt.Particle(), ppu);
        sheet.Add("shockwave", EffectArt.Shockwave(), ppu);
        sheet.Add("spark", EffectArt.Spark(), ppu);
        sheet.Add("flash", EffectArt.Flash(), ppu);
        sheet.Add("confetti", EffectArt.Confetti(), ppu);
        sheet.Add("border-wall", EffectArt.BorderWall(), EffectArt.WallWidth);
        return _effects = sheet.Build("effects");
    }

    private static int ShapeIndex(EnemyShape s) => (int)s >= 0 && (int)s < EnemyShapeCount ? (int)s : 0;

    private static int Wrap(int i, int n) => ((i % n) + n) % n;
}
