/*
 * Checks the sprites that ArtLibrary generates by reading their pixels, world sizes and texture
 * rectangles. The tests measure soft edges, packing, likeness between looks, orientation, caching
 * and tint neutrality through the helpers of SpritePixels. Apart from the caching test, which
 * builds its own library, they share one static library, so a sprite generated for one test is
 * reused by the next.
 */
using System.Numerics;
using Keepshot.Art;
using Keepshot.Engine;
using static Keepshot.Tests.Art.SpritePixels;

namespace Keepshot.Tests.Art;

[Collection(GameCollection.Name)]
public class ArtLibraryTests
{
    /// <summary>
    /// Static because xUnit makes a new instance of the class for each test, and an instance field
    /// would draw the art again every time.
    /// </summary>
    private static readonly ArtLibrary Art = new();

    [Fact]
    public void Every_sprite_has_smooth_edges_and_no_hard_cut_outline()
    {
        foreach (var s in Art.AllSprites())
        {
            if (s == Art.Background) continue;
            int partialAtEdge = 0, hardSteps = 0, maxAlpha = 0;
            for (int y = 0; y < H(s); y++)
                for (int x = 0; x < W(s); x++)
                {
                    int a = Alpha(s, x, y);
                    maxAlpha = Math.Max(maxAlpha, a);
                    // Looking only right and down visits each pair of neighbours once; the bounds
                    // checks leave out pairs beyond the sprite's border.
                    if (x + 1 < W(s)) Count(a, Alpha(s, x + 1, y));
                    if (y + 1 < H(s)) Count(a, Alpha(s, x, y + 1));
                }
            Assert.True(maxAlpha > 80, $"{s} is nearly invisible");
            Assert.True(partialAtEdge > 0, $"{s} has no soft edge");
            // A handful of hard steps can come from a shape meeting the sprite's border; a cut-out edge would give hundreds.
            Assert.True(hardSteps <= partialAtEdge / 50, $"{s}: {hardSteps} hard 0↔255 steps against {partialAtEdge} soft edge pixels");

            void Count(int a, int b)
            {
                // Only pairs with a fully transparent side count. 0 beside 255 is hard, 0 beside
                // 120 is soft, and 120 beside 255 is neither.
                if ((a == 0 && b >= 250) || (b == 0 && a >= 250)) hardSteps++;
                if ((a == 0 && b > 0 && b < 250) || (b == 0 && a > 0 && a < 250)) partialAtEdge++;
            }
        }
    }

    [Fact]
    public void Sprites_have_their_documented_world_sizes()
    {
        (Sprite Sprite, float W, float H)[] cases =
        [
            (Art.EnemyRing(EnemyShape.Hexagon), 1.2f, 1.2f),
            (Art.EnemyFill(EnemyShape.Star), 1.2f, 1.2f),
            (Art.Ball(0), 0.35f, 0.35f),
            (Art.Ball(6), 0.35f, 0.35f),
            (Art.Cannon(0), 1.3f, 0.7f),
            (Art.Cannon(5), 1.3f, 0.7f),
            (Art.Fortress, 3.2f, 3.2f),
            (Art.LevelBadge, 1f, 1f),
            (Art.UnlockBoxFrame, 1.2f, 1.2f),
            (Art.UnlockBoxFill, 1.2f, 1.2f),
            (Art.JoystickBase, 2.4f, 2.4f),
            (Art.JoystickKnob, 1.12f, 1.12f),
            (Art.Icon(IconKind.Bomb), 1f, 1f),
            (Art.BorderWall, 1f, 0.25f),
            (Art.Background, 32f, 18f),
        ];
        foreach (var (s, w, h) in cases)
        {
            Assert.True(MathF.Abs(s.WorldSize.X - w) < 0.01f && MathF.Abs(s.WorldSize.Y - h) < 0.01f, $"{s} is {s.WorldSize}, not {w}×{h}");
        }
        Assert.Equal(InterfaceArt.PanelBorder, Art.Panel.Border);
        // Two opposite borders together must be narrower than the sprite, or no middle would be
        // left between them.
        Assert.True(Art.Panel.Border * 2 < W(Art.Panel.Sprite));
        Assert.True(Art.Button.Border * 2 < W(Art.Button.Sprite));
    }

    [Fact]
    public void Sprites_of_a_family_share_one_texture_without_overlapping()
    {
        Sprite[][] families =
        [
            Enumerable.Range(0, ArtLibrary.EnemyShapeCount).SelectMany(i => new[] { Art.EnemyRing((EnemyShape)i), Art.EnemyFill((EnemyShape)i) }).ToArray(),
            Enumerable.Range(0, Art.BallLookCount).Select(Art.Ball).ToArray(),
            Enumerable.Range(0, Art.CannonLookCount).Select(Art.Cannon).ToArray(),
            Enum.GetValues<IconKind>().Select(Art.Icon).ToArray(),
            [Art.Particle, Art.Shockwave, Art.Spark, Art.Flash, Art.Confetti, Art.BorderWall],
            [Art.JoystickBase, Art.JoystickKnob, Art.RoundButton, Art.Panel.Sprite, Art.Button.Sprite, Art.SliderTrack.Sprite, Art.SliderFill.Sprite],
        ];
        foreach (var family in families)
        {
            Assert.All(family, s => Assert.Same(family[0].Texture, s.Texture));
            foreach (var s in family)
            {
                Assert.True(s.Source.X >= 0 && s.Source.Y >= 0 && s.Source.Right <= s.Texture.Width && s.Source.Bottom <= s.Texture.Height, $"{s} leaves its texture");
                foreach (var o in family)
                {
                    if (ReferenceEquals(s, o)) continue;
                    // Two rectangles are apart if one ends before the other begins on either axis.
                    // Touching is allowed: one ending at 64 and the next starting at 64 share no
                    // pixel.
                    bool apart = s.Source.Right <= o.Source.X || o.Source.Right <= s.Source.X || s.Source.Bottom <= o.Source.Y || o.Source.Bottom <= s.Source.Y;
                    Assert.True(apart, $"{s} overlaps {o}");
                }
            }
        }
    }

    [Fact]
    public void Ball_and_cannon_looks_are_clearly_different_from_each_other()
    {
        // Starting j at i + 1 compares each pair once and never a look with itself. The threshold
        // is set per family: 0.08 for balls, 0.04 for cannons and 0.03 for enemy fills.
        for (int i = 0; i < Art.BallLookCount; i++)
            for (int j = i + 1; j < Art.BallLookCount; j++)
                Assert.True(MeanDifference(Art.Ball(i), Art.Ball(j)) > 0.08f, $"balls {Art.BallLookName(i)} and {Art.BallLookName(j)} look alike");
        for (int i = 0; i < Art.CannonLookCount; i++)
            for (int j = i + 1; j < Art.CannonLookCount; j++)
                Assert.True(MeanDifference(Art.Cannon(i), Art.Cannon(j)) > 0.04f, $"cannons {Art.CannonLookName(i)} and {Art.CannonLookName(j)} look alike");
        for (int i = 0; i < ArtLibrary.EnemyShapeCount; i++)
            for (int j = i + 1; j < ArtLibrary.EnemyShapeCount; j++)
                Assert.True(MeanDifference(Art.EnemyFill((EnemyShape)i), Art.EnemyFill((EnemyShape)j)) > 0.03f, $"enemy shapes {i} and {j} look alike");
        Assert.True(Art.BallLookCount >= 6 && Art.CannonLookCount >= 6);
    }

    [Fact]
    public void Cannon_turns_about_its_base_and_points_along_plus_x()
    {
        for (int look = 0; look < Art.CannonLookCount; look++)
        {
            var s = Art.Cannon(look);
            // The pivot is a fraction with y measured upwards, while pixel rows run downwards,
            // hence 1 - Pivot.Y. In a 100 by 40 sprite, a pivot of (0.25, 0.25) is pixel (25, 30).
            int px = (int)(s.Pivot.X * W(s)), py = (int)((1f - s.Pivot.Y) * H(s));
            Assert.True(Alpha(s, px, py) == 255, $"{s}: the pivot is not on the base");
            // A barrel reaches close to the right edge; nothing sits behind the base on the left.
            int right = Enumerable.Range(0, W(s)).Last(x => Enumerable.Range(0, H(s)).Any(y => Alpha(s, x, y) > 128));
            // The last column with a pixel above half alpha counts as the barrel's end, so faint
            // glow beyond it doesn't help.
            Assert.True(right > W(s) * 0.72f, $"{s}: the barrel ends at {right} of {W(s)}");
            Assert.True(Alpha(s, 2, py) < 40, $"{s}: something sticks out behind the base");
        }
    }

    [Fact]
    public void Timer_ring_fills_clockwise_from_the_top()
    {
        var half = Art.TimerRing(0.5f);
        // ringAt is the column where the ring crosses the middle row on the right, 0.82 of the
        // half-width from the centre. For n = 128 that is 116, and its mirror on the left, n - 1 -
        // ringAt, is 11.
        int n = W(half), mid = n / 2, ringAt = (int)(n * 0.5f * (1f + 0.82f));
        Assert.True(Alpha(half, ringAt, mid) > 200, "the right side should be filled at one half");
        Assert.Equal(0, Alpha(half, n - 1 - ringAt, mid));
        var quarter = Art.TimerRing(0.25f);
        // The sample lies 20 columns right of the top, and 6 rows lower because the ring curves
        // down there.
        Assert.True(Alpha(quarter, mid + 20, n - 1 - ringAt + 6) > 100, "the top-right should be filled at one quarter");
        // The row works out to ringAt, the ring's lowest point, which a quarter turn has not
        // reached.
        Assert.Equal(0, Alpha(quarter, mid, n - 1 - (n - 1 - ringAt)));
        var empty = Art.TimerRing(0f);
        Assert.All(Enumerable.Range(0, n), x => Assert.Equal(0, Alpha(empty, x, mid)));
        // Close fractions must share one sprite, so a running timer doesn't create a new one for
        // each tiny change. Infinity counts as full and NaN as empty.
        Assert.Same(half, Art.TimerRing(0.501f));
        Assert.Same(Art.TimerRing(1f), Art.TimerRing(float.PositiveInfinity));
        Assert.Same(Art.TimerRing(0f), Art.TimerRing(float.NaN));
    }

    [Fact]
    public void Sprites_are_generated_once_and_any_look_index_is_safe()
    {
        var art = new ArtLibrary();
        Assert.Same(art.Ball(2), art.Ball(2));
        // Look indices wrap round in both directions: the count plus 1 gives look 1, and -1 gives
        // the last look.
        Assert.Same(art.Ball(1), art.Ball(1 + art.BallLookCount));
        Assert.Same(art.Cannon(art.CannonLookCount - 1), art.Cannon(-1));
        // Undefined enum values must still yield a sprite, here the circle and the star, instead
        // of throwing.
        Assert.Same(art.EnemyRing(EnemyShape.Circle), art.EnemyRing((EnemyShape)99));
        Assert.Same(art.Icon(IconKind.Star), art.Icon((IconKind)(-5)));
        Assert.Same(art.Panel, art.Panel);
    }

    [Fact]
    public void White_layers_stay_grey_so_tints_keep_their_hue()
    {
        Sprite[] tintable = [Art.EnemyRing(EnemyShape.Square), Art.EnemyFill(EnemyShape.Square), Art.Ball(0), Art.Cannon(0), Art.Fortress, Art.JoystickBase, Art.Icon(IconKind.Gear)];
        foreach (var s in tintable)
            for (int y = 0; y < H(s); y += 3)
                for (int x = 0; x < W(s); x += 3)
                {
                    var p = Premultiplied(s, x, y);
                    // Premultiplied channels shrink with alpha, so a faint pixel would show little
                    // spread even if it were coloured; only pixels at least half opaque are
                    // judged.
                    if (p.A < 0.5f) continue;
                    // The spread between the strongest and weakest channel is 0 for pure grey;
                    // (0.62, 0.60, 0.58) gives 0.04 and fails.
                    float spread = MathF.Max(p.R, MathF.Max(p.G, p.B)) - MathF.Min(p.R, MathF.Min(p.G, p.B));
                    Assert.True(spread < 0.02f, $"{s} has colour at {x},{y}");
                }
    }

    [Fact]
    public void The_cheaper_bomb_rings_keep_the_bright_band_and_the_thin_one_leaves_far_more_of_its_quad_out()
    {
        var whole = Art.Shockwave;
        var thin = Art.BlastRing(thin: true, sharp: false);
        var sharp = Art.BlastRing(thin: false, sharp: true);
        Assert.True(whole.Texture.Smooth && thin.Texture.Smooth);
        Assert.False(sharp.Texture.Smooth);
        Assert.Equal((W(whole), H(whole)), (W(thin), H(thin)));
        // Below cut the thin ring must be empty, and from full upwards it must match the whole
        // ring; between them it only may not be brighter. With a cutoff of 0.125, cut would be 31
        // and full 64, the + 1 making up for the truncation.
        int cut = (int)(EffectArt.ThinShockwaveCutoff * 255), full = (int)(2 * EffectArt.ThinShockwaveCutoff * 255) + 1, bright = 0;
        for (int y = 0; y < H(whole); y++)
        {
            for (int x = 0; x < W(whole); x++)
            {
                int a = Alpha(whole, x, y), t = Alpha(thin, x, y);
                // The sharp ring has the same alpha everywhere and differs in its texture's Smooth
                // flag.
                Assert.Equal(a, Alpha(sharp, x, y));
                Assert.True(t <= a);
                if (a < cut) Assert.Equal(0, t);
                if (a >= full) { Assert.InRange(t, a - 1, a + 1); bright++; }
            }
        }
        // Without this count the loop could pass on a ring that never reaches the bright range.
        Assert.True(bright > 1000);
        var wholeOutline = Keepshot.Desktop.SpriteOutline.Of(whole.Texture, whole.U0, whole.V0, whole.U1, whole.V1)!;
        var thinOutline = Keepshot.Desktop.SpriteOutline.Of(thin.Texture, thin.U0, thin.V0, thin.U1, thin.V1)!;
        // The thin ring's outline must cover under four fifths of the whole ring's share: against
        // 0.9, it would have to stay below 0.72.
        Assert.True(thinOutline.Share < wholeOutline.Share * 0.8f, $"thin {thinOutline.Share}, whole {wholeOutline.Share}");
    }
}
