using Keepshot.Desktop;
using Keepshot.Engine;

namespace Keepshot.Tests.Desktop.Sdl;

[Collection(WindowCollection.Name), Trait("Category", "Window")]
public sealed class WindowRenderTests : IDisposable
{
    private readonly MemoryLog _log = new();
    private readonly SdlWindow? _window;

    public WindowRenderTests(DisplayFixture display)
    {
        if (DisplayAvailability.SkipReason != null) return;
        display.Require();
        _window = SdlWindow.Open(640, 360, _log) ?? throw new InvalidOperationException("No window: " + string.Join("; ", _log.Lines));
    }

    private SdlWindow Window => _window!;

    private DrawList NewList(Color clear)
    {
        var (w, h) = Window.PixelSize;
        var list = new DrawList();
        list.Begin(w, h, clear);
        return list;
    }

    private RgbaImage Draw(DrawList list)
    {
        Window.Backend.Submit(list);
        var image = Window.Backend.ReadPixels() ?? throw new InvalidOperationException("No pixels: " + string.Join("; ", _log.Lines));
        Window.Present();
        return image;
    }

    [WindowFact]
    public void A_white_quad_on_black_comes_back_from_the_window()
    {
        var list = NewList(Color.Black);
        list.AddRect(null, new PixelRect(list.Width / 4f, list.Height / 4f, list.Width / 2f, list.Height / 2f), Color.White);

        var image = Draw(list);

        Assert.Equal(Window.PixelSize, (image.Width, image.Height));
        Assert.Equal((255, 255, 255), Rgb(image[image.Width / 2, image.Height / 2]));
        Assert.Equal((0, 0, 0), Rgb(image[2, 2]));
        Assert.Equal((0, 0, 0), Rgb(image[image.Width - 3, image.Height - 3]));
        Assert.Empty(_log.Errors);
    }

    [WindowFact]
    public void Textures_are_uploaded_in_RGBA_order_and_again_when_they_change_and_batches_are_clipped()
    {
        var texture = new Texture("swatch", 2, 2) { Smooth = false };
        Fill(texture, 255, 0, 0);
        var list = NewList(Color.Black);
        float w = list.Width, h = list.Height;
        list.AddRect(texture, new PixelRect(0, 0, w / 2, h), Color.White);
        list.SetClip(new PixelRect(w / 2, 0, w / 4, h));
        list.AddRect(null, new PixelRect(w / 2, 0, w / 2, h), new Color(0, 0, 1));

        var first = Draw(list);
        Assert.Equal((255, 0, 0), Rgb(first[(int)(w / 4), (int)(h / 2)]));
        Assert.Equal((0, 0, 255), Rgb(first[(int)(w * 5 / 8), (int)(h / 2)]));
        Assert.Equal((0, 0, 0), Rgb(first[(int)(w * 7 / 8), (int)(h / 2)]));

        Fill(texture, 0, 255, 0);
        texture.MarkChanged();
        var second = Draw(list);
        Assert.Equal((0, 255, 0), Rgb(second[(int)(w / 4), (int)(h / 2)]));
        Assert.Equal(1, Window.Backend.TextureCount);
        Assert.Equal(2, Window.Backend.LastDrawCalls);
        Assert.Empty(_log.Errors);
    }

    [WindowFact]
    public void Drawing_and_presenting_steady_frames_allocates_nothing()
    {
        var texture = new Texture("swatch", 8, 8);
        var list = NewList(Color.Black);
        for (int i = 0; i < 200; i++)
        {
            list.SetClip(i % 3 == 0 ? new PixelRect(0, 0, 300, 300) : null);
            list.AddRect(i % 2 == 0 ? texture : null, new PixelRect(i, i, 20, 20), Color.White);
        }
        void Frame()
        {
            Window.Backend.Submit(list);
            Window.Present();
        }
        Assert.Equal(0, SteadyAllocation.Least(_ => Frame(), frames: 50, warmUp: 100));
    }

    private static void Fill(Texture t, byte r, byte g, byte b)
    {
        for (int i = 0; i < t.Pixels.Length; i += 4)
        {
            t.Pixels[i] = r; t.Pixels[i + 1] = g; t.Pixels[i + 2] = b; t.Pixels[i + 3] = 255;
        }
    }

    private static (int, int, int) Rgb((byte R, byte G, byte B, byte A) p) => (p.R, p.G, p.B);

    public void Dispose() => _window?.Dispose();
}
