/*
 * Lays out the art on one large canvas for a person to check by eye. Paint makes a SheetPainter,
 * fills it with the background colour and draws block after block at hand-set pixel positions:
 * single game sprites at the top, then a sample scene, interface pieces, icons and effects. Later
 * draws cover earlier ones, so rings follow fills and icons follow their buttons. Nothing checks
 * for overlap, so a larger sprite or a longer set can run into the next block. The caller reads
 * the pixels from the returned painter.
 */
using Keepshot.Art;
using Keepshot.Engine;

namespace Keepshot.Tests.Art;

/// <summary>Every sprite, plain and tinted as the game uses them, painted on one sheet for looking at.</summary>
internal static class ContactSheet
{
    /// <summary>
    /// Leaves a 20 pixel margin: the stretched panel ends at x = 1760 + 520 = 2280 and the last
    /// background preview at y = 1740 + 540 = 2280.
    /// </summary>
    public const int Size = 2300;

    public static SheetPainter Paint(ArtLibrary art)
    {
        var p = new SheetPainter(Size, Size);
        p.FillRect(0, 0, p.Width, p.Height, Palette.Background);

        // Enemies: white, then tinted by threat and health, then small.
        for (int i = 0; i < ArtLibrary.EnemyShapeCount; i++)
        {
            var s = (EnemyShape)i;
            // Seven columns fit: shape 6 starts at 1030, while an eighth would start at 1200, on
            // top of the unlock box.
            int x = 10 + i * 170;
            p.Draw(art.EnemyFill(s), x, 10, 1f, Color.White);
            p.Draw(art.EnemyRing(s), x, 10, 1f, Color.White);
            // With seven shapes i / 6f covers health from 0 to 1, and the small copies below run
            // the other way to show other pairings of fill and ring.
            p.Draw(art.EnemyFill(s), x, 180, 1f, Palette.Health(i / 6f));
            p.Draw(art.EnemyRing(s), x, 180, 1f, Palette.Threat(i));
            p.Draw(art.EnemyFill(s), x, 350, 0.45f, Palette.Health(1f - i / 6f));
            p.Draw(art.EnemyRing(s), x, 350, 0.45f, Palette.Threat(6 - i));
            p.Draw(art.EnemyFill(s), x + 80, 350, 0.45f, Palette.HealthMax);
            p.Draw(art.EnemyRing(s), x + 80, 350, 0.45f, Palette.Threat(i));
        }
        p.Draw(art.UnlockBoxFill, 1200, 10, 1f, Color.White);
        p.Draw(art.UnlockBoxFrame, 1200, 10, 1f, Color.White);
        p.Draw(art.UnlockBoxFill, 1370, 10, 1f, Color.FromHex("#E3A35F"));
        p.Draw(art.UnlockBoxFrame, 1370, 10, 1f, Color.FromHex("#9C6B3E"));
        p.Draw(art.LevelBadge, 1540, 10, 1f, Color.White);
        p.Draw(art.LevelBadge, 1680, 10, 1f, Palette.AccentGold);

        // Balls at twice their texture size, then at game size.
        for (int i = 0; i < art.BallLookCount; i++)
        {
            // Four to a row, 140 pixels apart. A third row would start at y = 460, where the small
            // copies are.
            p.Draw(art.Ball(i), 1200 + (i % 4) * 140, 180 + (i / 4) * 140, 2f, Color.White);
            p.Draw(art.Ball(i), 1200 + i * 40, 460, 0.4f, Color.White);
        }
        // x = 1480 is slot 7 of the small row (1200 + 7 * 40), so it stays free only while there
        // are at most seven looks.
        p.Draw(art.Ball(0), 1480, 460, 0.4f, Palette.Seat(0));

        // Cannons: white, then in every seat colour.
        for (int i = 0; i < art.CannonLookCount; i++)
        {
            p.Draw(art.Cannon(i), 10 + i * 220, 440, 1f, Color.White);
            p.Draw(art.Cannon(i), 10 + i * 220, 560, 1f, Palette.Seat(i));
        }

        // A small scene as the game would show it: background, keep, cannons on the ring, enemies, balls.
        const float ox = 10, oy = 690, unit = 30f; // 960×540 preview, 30 px per world unit
        p.Draw(art.Background, (int)ox, (int)oy, 0.75f, Color.White);
        // World (0, 0) lies at the middle of the preview, pixel (490, 960). World y grows upwards
        // and sheet y downwards, hence the minus: (1, 1) lands at (520, 930).
        float Sx(float wx) => ox + 480 + wx * unit;
        float Sy(float wy) => oy + 270 - wy * unit;
        // Dividing the preview's pixels per unit by the sprite's own gives the scale that shows it
        // at its true world size.
        p.DrawAt(art.Fortress, Sx(0), Sy(0), unit / FortressArt.PixelsPerUnit, 0f, Palette.Fortress);
        p.DrawAt(art.LevelBadge, Sx(0), Sy(0), unit / 128f * 0.9f, 0f, Palette.AccentGold);
        for (int i = 0; i < 6; i++)
        {
            // Six places 60 degrees apart, starting at the top: i = 0 is world (0, 2.4), pixel
            // (490, 888).
            float a = 90f + 60f * i;
            float wx = 2.4f * MathF.Cos(a * MathF.PI / 180f), wy = 2.4f * MathF.Sin(a * MathF.PI / 180f);
            p.DrawAt(art.Cannon(i), Sx(wx), Sy(wy), unit / CannonArt.PixelsPerUnit, a + 20f, Palette.Seat(i));
        }
        // The fixed seed repeats the same scene on each run of the same runtime. Positions and
        // health share this one sequence, so an added or removed draw moves everything after it.
        var rnd = new Random(3);
        for (int i = 0; i < 14; i++)
        {
            float wx = (float)(rnd.NextDouble() * 30 - 15), wy = (float)(rnd.NextDouble() * 16 - 8);
            // Enemies rolled near the keep move 6 units right, from -4..4 to 2..10.
            if (MathF.Abs(wx) < 4 && MathF.Abs(wy) < 4) wx += 6;
            var s = (EnemyShape)(i % 7);
            // Every third enemy, starting with the first, is drawn 1.4 times larger to show a mix
            // of sizes.
            float sc = unit / EnemyArt.PixelsPerUnit * (i % 3 == 0 ? 1.4f : 1f);
            p.DrawAt(art.EnemyFill(s), Sx(wx), Sy(wy), sc, 0f, Palette.Health((float)rnd.NextDouble()));
            p.DrawAt(art.EnemyRing(s), Sx(wx), Sy(wy), sc, 0f, Palette.Threat(i % 7));
        }
        for (int i = 0; i < 10; i++)
        {
            float wx = (float)(rnd.NextDouble() * 24 - 12), wy = (float)(rnd.NextDouble() * 14 - 7);
            // Only balls 0 and 7 take a seat colour, those of seats 0 and 1; the others stay
            // white.
            p.DrawAt(art.Ball(i % art.BallLookCount), Sx(wx), Sy(wy), unit / BallArt.PixelsPerUnit, 0f, i % 7 == 0 ? Palette.Seat(i % 6) : Color.White);
        }
        p.DrawAt(art.JoystickBase, Sx(-13.5f), Sy(-6f), unit / 100f, 0f, Palette.Seat(1).WithAlpha(0.5f));
        // The knob sits 0.3 right of and 0.4 above the base centre, a push of 0.5 units or 15
        // pixels.
        p.DrawAt(art.JoystickKnob, Sx(-13.2f), Sy(-5.6f), unit / 100f, 0f, Palette.Seat(1).WithAlpha(0.6f));
        p.DrawAt(art.Shockwave, Sx(8f), Sy(4f), 0.6f, 0f, Palette.Threat(2).WithAlpha(0.8f));
        p.DrawAt(art.Flash, Sx(8f), Sy(4f), 0.5f, 0f, Palette.Threat(1).WithAlpha(0.6f));
        // Steps of 0.785 radians are about 45 degrees, so eight sparks circle the flash and each
        // one's turn matches its direction from the centre.
        for (int i = 0; i < 8; i++)
            p.DrawAt(art.Spark, Sx(8f + 1.2f * MathF.Cos(i * 0.785f)), Sy(4f + 1.2f * MathF.Sin(i * 0.785f)), 0.5f, i * 45f, Palette.Threat(1));

        // Fortress at full size.
        p.Draw(art.Fortress, 990, 690, 1f, Color.White);
        p.Draw(art.Fortress, 1390, 690, 1f, Palette.Fortress);

        // Interface pieces, white and tinted.
        int ux = 990, uy = 1090;
        p.Draw(art.Panel.Sprite, ux, uy, 1f, Palette.Panel);
        p.Draw(art.Button.Sprite, ux + 110, uy, 1f, Palette.AccentPrimary);
        p.Draw(art.ButtonPressed.Sprite, ux + 220, uy, 1f, Palette.AccentSuccess);
        p.Draw(art.RoundButton, ux + 330, uy, 0.75f, Palette.AccentDanger);
        p.Draw(art.Icon(IconKind.Pause), ux + 346, uy + 16, 0.5f, Color.White);
        p.Draw(art.SliderTrack.Sprite, ux + 440, uy, 1f, Palette.PanelRaised);
        p.Draw(art.SliderFill.Sprite, ux + 440, uy + 30, 1f, Palette.AccentGold);
        p.Draw(art.SliderHandle, ux + 520, uy, 1f, Color.White);
        p.Draw(art.TimerRingTrack, ux + 580, uy, 0.75f, Color.White);
        // Drawn at the same spot as the track, which must come first to show beneath the unfilled
        // part.
        p.Draw(art.TimerRing(0.7f), ux + 580, uy, 0.75f, Palette.AccentGold);
        p.Draw(art.TimerRing(0.25f), ux + 680, uy, 0.75f, Palette.AccentDanger);
        p.Draw(art.JoystickBase, ux, uy + 110, 0.8f, Color.White.WithAlpha(0.6f));
        p.Draw(art.JoystickKnob, ux + 52, uy + 162, 0.8f, Color.White);
        p.Draw(art.JoystickBase, ux + 200, uy + 110, 0.8f, Palette.Seat(0).WithAlpha(0.5f));
        p.Draw(art.JoystickKnob, ux + 252, uy + 162, 0.8f, Palette.Seat(0).WithAlpha(0.7f));
        for (int i = 0; i < 6; i++) p.Draw(art.RoundButton, ux + 400 + (i % 3) * 100, uy + 110 + (i / 3) * 100, 0.7f, Palette.Seat(i));

        // Nine-slice pieces stretched as the interface would.
        p.DrawNineSlice(art.Panel.Sprite, art.Panel.Border, 1760, 1090, 520, 300, Palette.Panel);
        p.DrawNineSlice(art.Button.Sprite, art.Button.Border, 1790, 1120, 220, 90, Palette.AccentPrimary);
        p.DrawNineSlice(art.ButtonPressed.Sprite, art.ButtonPressed.Border, 2030, 1120, 220, 90, Palette.AccentSuccess);
        p.DrawNineSlice(art.SliderTrack.Sprite, art.SliderTrack.Border, 1790, 1250, 460, 24, Palette.BackgroundDeep);
        // The fill covers 300 of the track's 460 pixels, about 65 percent, and ends at x = 2090.
        // The handle starts 24 pixels before that end, so moving one means moving the other.
        p.DrawNineSlice(art.SliderFill.Sprite, art.SliderFill.Border, 1790, 1250, 300, 24, Palette.AccentGold);
        p.Draw(art.SliderHandle, 2066, 1238, 1f, Color.White);
        p.DrawNineSlice(art.Panel.Sprite, art.Panel.Border, 1790, 1300, 150, 70, Palette.PanelRaised);
        p.Draw(art.Icon(IconKind.Coin), 1800, 1305, 0.47f, Color.White);

        // Icons, white on a panel colour and on buttons.
        for (int i = 0; i < IconArt.Count; i++)
        {
            // Thirteen to a row: icon 13 opens the second row at (10, 1570). A third row would
            // start at y = 1720 and run into the effects at 1740.
            int ix = 10 + (i % 13) * 150, iy = 1420 + (i / 13) * 150;
            p.Draw(art.Button.Sprite, ix, iy, 1.4f, i % 2 == 0 ? Palette.AccentPrimary : Palette.PanelRaised);
            // The cast relies on the IconKind values running from 0 without gaps up to
            // IconArt.Count - 1.
            p.Draw(art.Icon((IconKind)i), ix + 3, iy, 1f, Color.White);
        }

        // Effects and the wall.
        int ex = 10, ey = 1740;
        p.Draw(art.Particle, ex, ey, 1f, Color.White);
        p.Draw(art.Particle, ex + 70, ey, 1f, Palette.Threat(2));
        p.Draw(art.Shockwave, ex + 140, ey, 1f, Color.White);
        p.Draw(art.Spark, ex + 280, ey, 2f, Color.White);
        p.Draw(art.Flash, ex + 420, ey, 1f, Color.White);
        for (int i = 0; i < 6; i++) p.Draw(art.Confetti, ex + 560 + i * 24, ey, 1f, Palette.Seat(i));
        p.Draw(art.BorderWall, ex + 720, ey, 4f, Color.White);
        p.Draw(art.BorderWall, ex + 720, ey + 70, 4f, Palette.Wall);
        p.Draw(art.Background, 1000, 1740, 0.75f, Color.White);
        return p;
    }
}
