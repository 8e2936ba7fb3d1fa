/*
 * Checks how the collection scene tints its preview cards, and whether the tint layers behind the
 * ball previews rebuild the pictures. The first two tests load the scene with a given preference
 * store, gather the cards of a row and compare their tints with the look catalogue: authored
 * colours for owned looks, opaque greys for locked ones. The last test needs no scene; it splits
 * each drawn ball into layers, composites them again and bounds the error. Luma links the two
 * halves, as it gives the grey expected in both.
 */
using System.Numerics;
using Keepshot.Art;
using Keepshot.Engine;

namespace Keepshot.Tests.Unlockables;

/// <summary>The previews of the collection: in colour once owned, in grey while locked.</summary>
[Collection(GameCollection.Name)]
public class LookPreviewTests
{
    /// <summary>
    /// The weights add up to 1, so white stays 1 and pure red becomes 0.299.
    /// </summary>
    private static float Luma(Vector3 c) => 0.299f * c.X + 0.587f * c.Y + 0.114f * c.Z;

    /// <summary>
    /// Ownership must be in the store before this call, because the scene is loaded and stepped
    /// here and the cards are read straight afterwards.
    /// </summary>
    private static HeadlessHost LoadCollection(IPreferenceStore prefs)
    {
        GameStatics.Reset();
        var host = new HeadlessHost(new GameSetup { Seed = 3, Log = new MemoryLog(), Prefs = prefs }, 1600, 900);
        GameScenes.RegisterAll(host.Game);
        host.Game.LoadSceneNow(SceneNames.Collection);
        host.Step(2);
        return host;
    }

    /// <summary>Every card of a row, as (look, its preview layers' tints, its select button).</summary>
    private static List<(int Look, Color[] Tints, InterfaceButton Select)> Cards(HeadlessHost host, string row)
    {
        var cards = new List<(int, Color[], InterfaceButton)>();
        var parent = host.Scene.Find("Collection")!.FindChild(row)!;
        // Stops at the first missing index, so a gap in the numbering would shorten the list; the
        // count checks against LookCatalog would show it.
        for (int i = 0; parent.FindChild("Card" + i) is { } card; i++)
        {
            var tints = card.FindChild("Preview")!.GetComponentsInChildren<UnlockableVisuals>()
                .Select(v => v.GetComponent<InterfaceImage>()!.Color).ToArray();
            cards.Add((i, tints, card.FindChild("Select")!.GetComponent<InterfaceButton>()!));
        }
        return cards;
    }

    /// <summary>
    /// White passes too, so a test that wants visible dimming must also bound the brightness.
    /// </summary>
    private static bool IsGrey(Color c) => c.R == c.G && c.G == c.B && c.A == 1f;

    [Fact]
    public void On_a_fresh_store_locked_looks_are_grey_and_the_standard_looks_keep_their_colours()
    {
        var host = LoadCollection(new MemoryPreferenceStore());
        var balls = Cards(host, "Balls");
        var cannons = Cards(host, "Cannons");
        Assert.Equal(LookCatalog.BallCount, balls.Count);
        Assert.Equal(LookCatalog.CannonCount, cannons.Count);

        foreach (var (look, tints, select) in balls)
        {
            var authored = LookCatalog.BallPreview(look).Select(l => l.Tint).ToArray();
            if (look == 0)
            {
                Assert.Equal(authored, tints);
                Assert.True(select.Interactable, "the standard ball is owned from the first visit");
                continue;
            }
            Assert.All(tints, t => Assert.True(IsGrey(t), $"ball {look}: {t} is not an opaque grey"));
            // Comparing red alone is enough, as IsGrey has just shown the three channels to be
            // equal.
            Assert.Equal(authored.Select(c => Luma(new Vector3(c.R, c.G, c.B))), tints.Select(t => t.R), new FloatNear(1e-5f));
            Assert.False(select.Interactable);
        }
        // The beach ball's first layer is its red panels: a real grey, darker than white.
        var beach = balls[1].Tints[0];
        Assert.True(beach.R < 0.5f, $"beach ball's red shows as {beach}");

        Assert.Equal(new[] { LookCatalog.CannonPreviewTint }, cannons[0].Tints);
        Assert.True(cannons[0].Select.Interactable);
        foreach (var (look, tints, _) in cannons.Skip(1))
        {
            // A locked cannon has a single layer, and the 0.9 limit rules out plain white, which
            // IsGrey would accept.
            var grey = Assert.Single(tints);
            Assert.True(IsGrey(grey) && grey.R < 0.9f, $"cannon {look} shows as {grey}");
        }
        Assert.Empty(host.Log.Errors);
        // Clears the static state again so that nothing from this scene reaches the next test.
        GameStatics.Reset();
    }

    [Fact]
    public void An_owned_look_shows_its_authored_colours_and_its_lock_is_gone()
    {
        var prefs = new MemoryPreferenceStore();
        // A stored 1 under a look's key marks it as owned; the same number is the index of its
        // card in the row.
        prefs.SetInt(LookCatalog.BallKey(1), 1);
        prefs.SetInt(LookCatalog.CannonKey(3), 1);
        var host = LoadCollection(prefs);

        var beach = Cards(host, "Balls")[1];
        Assert.Equal(LookCatalog.BallPreview(1).Select(l => l.Tint), beach.Tints);
        Assert.Contains(beach.Tints, t => !IsGrey(t));
        Assert.True(beach.Select.Interactable);
        Assert.Equal(new[] { LookCatalog.CannonPreviewTint }, Cards(host, "Cannons")[3].Tints);
        var cards = host.Scene.Find("Collection")!;
        Assert.False(cards.FindChild("Balls")!.FindChild("Card1")!.FindChild("Lock")!.ActiveSelf);
        // Card 2 was not stored as owned, so its lock must stay: ownership opens one look, not the
        // row.
        Assert.True(cards.FindChild("Balls")!.FindChild("Card2")!.FindChild("Lock")!.ActiveSelf);
        GameStatics.Reset();
    }

    /// <summary>
    /// The layers drawn over each other with their tints give the look back; with the grey of their tints
    /// they give the look's own grey. Pixels next to a sharp border between colours are left out: the layers
    /// soften such borders on purpose.
    /// </summary>
    [Fact]
    public void A_ball_looks_layers_add_up_to_the_look_in_colour_and_in_grey()
    {
        for (int look = 0; look < BallArt.LookCount; look++)
        {
            var picture = BallArt.Draw(look, ArtLibrary.BallPreviewPixels);
            var layers = TintLayers.Split(picture, BallArt.KeyColours(look));
            var errors = new List<float>();
            var greyErrors = new List<float>();
            for (int y = 0; y < picture.Height; y++)
            {
                for (int x = 0; x < picture.Width; x++)
                {
                    // Both sums start fully transparent, and the layers are laid on in list order,
                    // the first at the back.
                    Vector4 colour = Vector4.Zero, grey = Vector4.Zero;
                    foreach (var layer in layers)
                    {
                        var p = layer.Picture.PixelAt(x, y);
                        float g = Luma(layer.Tint);
                        // Source-over with premultiplied colour: the pixel is tinted but not
                        // multiplied by its alpha, and what lies below keeps 1 - alpha. A layer
                        // pixel with alpha 0.25 leaves 0.75 of the colour beneath it.
                        colour = new Vector4(p.X * layer.Tint.X, p.Y * layer.Tint.Y, p.Z * layer.Tint.Z, p.W) + colour * (1f - p.W);
                        grey = new Vector4(p.X * g, p.Y * g, p.Z * g, p.W) + grey * (1f - p.W);
                    }
                    var want = picture.PixelAt(x, y);
                    // Pixels empty in both pictures would add zeros and pull the mean down, so
                    // they are skipped; a pixel empty in just one still counts as an error.
                    if ((want.W <= 0f && colour.W <= 0f) || NextToABorder(picture, x, y)) continue;
                    errors.Add((colour - want).Length());
                    // The grey error adds the brightness difference and the coverage difference,
                    // so a wrong alpha cannot hide behind a right grey.
                    greyErrors.Add(MathF.Abs(grey.X - Luma(new Vector3(want.X, want.Y, want.Z))) + MathF.Abs(grey.W - want.W));
                }
            }
            errors.Sort();
            greyErrors.Sort();
            float Mean(List<float> e) => e.Sum() / e.Count;
            // Needs the list sorted in ascending order: of 1000 errors it returns the one at index
            // 900, so about a tenth may be larger.
            float Share90(List<float> e) => e[(int)(e.Count * 0.9f)];
            // The mean bounds the overall drift, while the 90% value stops a sizeable patch of
            // wrong pixels from being averaged away.
            Assert.True(Mean(errors) < 0.015f && Share90(errors) < 0.04f, $"look {look}: colour errors mean {Mean(errors)}, 90% {Share90(errors)}");
            Assert.True(Mean(greyErrors) < 0.015f && Share90(greyErrors) < 0.04f, $"look {look}: grey errors mean {Mean(greyErrors)}, 90% {Share90(greyErrors)}");
        }
    }

    /// <summary>Whether a pixel's colour differs sharply from a neighbour's (the layers soften such borders).</summary>
    private static bool NextToABorder(Keepshot.Art.Canvas picture, int x, int y)
    {
        // Looks at the 5 by 5 block around the pixel, cut off at the picture's edge. The distance
        // includes alpha, so the ball's outline against empty space counts as a border as well.
        var here = picture.PixelAt(x, y);
        for (int dy = -2; dy <= 2; dy++)
            for (int dx = -2; dx <= 2; dx++)
            {
                int xx = x + dx, yy = y + dy;
                if (xx < 0 || yy < 0 || xx >= picture.Width || yy >= picture.Height) continue;
                if ((picture.PixelAt(xx, yy) - here).Length() > 0.3f) return true;
            }
        return false;
    }

    private sealed class FloatNear(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) <= tolerance;
        /// <summary>
        /// Values within the tolerance count as equal and must share a hash code, which a hash of
        /// the number itself would not ensure; a constant does.
        /// </summary>
        public int GetHashCode(float v) => 0;
    }
}
