using System.Diagnostics;
using Keepshot.Desktop;
using Keepshot.Engine;
using SDL;

namespace Keepshot.Bench;

/// <summary>
/// The windowed line: a stress frame drawn in a real window (vsync off) against an empty frame (clear and
/// present) on the same renderer at the same size, in the same run, frame by frame in turn so both see the same
/// load. Needs a display (Xvfb at 3840×2160 or larger for the 4K size). Besides the wall clock it counts the
/// processor time of the drawing thread and of the rasteriser's threads: what the frame costs in work, which
/// the machine's other load does not change.
/// </summary>
internal static class WindowedRun
{
    public sealed record Figures(int Width, int Height, FrameStats Stress, FrameStats Empty, int Enemies, int Balls, string Renderer,
        double StressWorkMs, double EmptyWorkMs, double StressDrawingThreadMs, int RasteriserThreads, double OutlinedQuads, double SkippedQuads)
    {
        public double Ratio => Stress.MeanMs / Empty.MeanMs;
        public double WorkRatio => StressWorkMs / EmptyWorkMs;
    }

    /// <summary>False (--whole-quads): every quad drawn whole, as before outlines, to compare the two in one build.</summary>
    public static bool DrawOutlines { get; set; } = true;

    /// <summary>--outline-area N: the smallest quad (in pixels) drawn as an outline; unset keeps the backend's.</summary>
    public static float? OutlineMinimumArea { get; set; }

    /// <summary>--outline-pixels N: pixels an outline must leave out per added triangle below that size; unset keeps the backend's.</summary>
    public static float? PixelsSavedPerTriangle { get; set; }

    /// <summary>--quick-warmup: the warm-up only simulates, drawing just its last frames (for short comparisons).</summary>
    public static bool QuickWarmup { get; set; }

    /// <summary>--windowed-screenshots DIR: a picture of the frame after the measured ones, per load and size.</summary>
    public static string? ScreenshotFolder { get; set; }

    /// <summary>--show-invisible: blended quads too faint to change a pixel are sent all the same.</summary>
    public static bool SkipInvisible { get; set; } = true;

    public static Figures? Measure(int width, int height, Func<int, int, IWindowedLoad> load, int warmup, int frames)
    {
        var log = new QuietLog();
        using var window = SdlWindow.Open(width, height, log);
        if (window == null)
        {
            Console.Error.WriteLine("No window could be opened (is a display set? run under xvfb-run -s \"-screen 0 3840x2160x24\").");
            return null;
        }
        window.SetVSync(false);
        window.Backend.DrawOutlines = DrawOutlines;
        if (OutlineMinimumArea is { } area) window.Backend.OutlineMinimumArea = area;
        if (Keepshot.BlastRingLook.Thin) window.Backend.PixelsSavedPerTriangle = SdlRenderBackend.ThinOutlinePixelsPerTriangle;
        if (PixelsSavedPerTriangle is { } pixels) window.Backend.PixelsSavedPerTriangle = pixels;
        window.Backend.SkipInvisible = SkipInvisible;
        var (pw, ph) = window.PixelSize;
        var match = load(pw, ph);
        var empty = new DrawList();
        void Empty()
        {
            empty.Begin(pw, ph, Color.Black);
            window.Backend.Submit(empty);
            window.Present();
        }
        for (int i = 0; i < warmup; i++)
        {
            SDL3.SDL_PumpEvents();
            match.Simulate();
            if (QuickWarmup && i < warmup - 20) continue;
            match.Render(window.Backend);
            window.Present();
            Empty();
            if (i % 200 == 0) Console.Error.WriteLine($"windowed {pw}x{ph} warm-up frame {i}");
        }
        var rasteriser = RasteriserClock.Find();
        var stress = new double[frames];
        var bare = new double[frames];
        double stressWork = 0, emptyWork = 0, stressThread = 0;
        long outlined = 0, skipped = 0;
        for (int i = 0; i < frames; i++)
        {
            SDL3.SDL_PumpEvents();
            match.Simulate();
            double cpu = ThreadClock.Milliseconds(), raster = rasteriser.Milliseconds();
            long start = Stopwatch.GetTimestamp();
            match.Render(window.Backend);
            window.Present();
            stress[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            double cpu2 = ThreadClock.Milliseconds(), raster2 = rasteriser.Milliseconds();
            stressWork += cpu2 - cpu + raster2 - raster;
            stressThread += cpu2 - cpu;
            outlined += window.Backend.LastOutlinedQuads;
            skipped += window.Backend.LastSkippedQuads;
            start = Stopwatch.GetTimestamp();
            Empty();
            bare[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            emptyWork += ThreadClock.Milliseconds() - cpu2 + rasteriser.Milliseconds() - raster2;
        }
        if (ScreenshotFolder != null)
        {
            SDL3.SDL_PumpEvents();
            match.Simulate();
            match.Render(window.Backend);
            string path = Path.Combine(ScreenshotFolder, $"{match.GetType().Name}-{pw}x{ph}.png");
            if (window.Backend.SaveScreenshot(path)) Console.Error.WriteLine($"windowed picture {path}");
            window.Present();
        }
        string renderer = window.RendererName;
        var figures = new Figures(pw, ph, FrameStats.Of(stress), FrameStats.Of(bare), match.EnemyCount, match.BallCount, renderer,
            stressWork / frames, emptyWork / frames, stressThread / frames, rasteriser.Threads, outlined / (double)frames, skipped / (double)frames);
        (match as IDisposable)?.Dispose();
        return figures;
    }
}
