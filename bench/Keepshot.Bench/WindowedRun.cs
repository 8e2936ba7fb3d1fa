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
        double StressWorkMs, double EmptyWorkMs, double StressDrawingThreadMs, int RasteriserThreads, double OutlinedQuads)
    {
        public double Ratio => Stress.MeanMs / Empty.MeanMs;
        public double WorkRatio => StressWorkMs / EmptyWorkMs;
    }

    /// <summary>False (--whole-quads): every quad drawn whole, as before outlines, to compare the two in one build.</summary>
    public static bool DrawOutlines { get; set; } = true;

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
            match.Render(window.Backend);
            window.Present();
            Empty();
            if (i % 200 == 0) Console.Error.WriteLine($"windowed {pw}x{ph} warm-up frame {i}");
        }
        var rasteriser = RasteriserClock.Find();
        var stress = new double[frames];
        var bare = new double[frames];
        double stressWork = 0, emptyWork = 0, stressThread = 0;
        long outlined = 0;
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
            start = Stopwatch.GetTimestamp();
            Empty();
            bare[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            emptyWork += ThreadClock.Milliseconds() - cpu2 + rasteriser.Milliseconds() - raster2;
        }
        string renderer = window.RendererName;
        var figures = new Figures(pw, ph, FrameStats.Of(stress), FrameStats.Of(bare), match.EnemyCount, match.BallCount, renderer,
            stressWork / frames, emptyWork / frames, stressThread / frames, rasteriser.Threads, outlined / (double)frames);
        (match as IDisposable)?.Dispose();
        return figures;
    }
}
