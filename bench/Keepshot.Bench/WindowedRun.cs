using System.Diagnostics;
using Keepshot.Desktop;
using Keepshot.Engine;
using SDL;

namespace Keepshot.Bench;

/// <summary>
/// The windowed line: a stress frame drawn in a real window (vsync off) against an empty frame (clear and
/// present) on the same renderer at the same size, in the same run, frame by frame in turn so both see the same
/// load. Needs a display (Xvfb at 3840×2160 or larger for the 4K size).
/// </summary>
internal static class WindowedRun
{
    public sealed record Figures(int Width, int Height, FrameStats Stress, FrameStats Empty, int Enemies, int Balls)
    {
        public double Ratio => Stress.MeanMs / Empty.MeanMs;
    }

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
        var (pw, ph) = window.PixelSize;
        var match = load(pw, ph);
        var empty = new DrawList();
        for (int i = 0; i < warmup; i++)
        {
            SDL3.SDL_PumpEvents();
            match.FrameInto(window.Backend, window.Present);
            if (i % 200 == 0) Console.Error.WriteLine($"windowed {pw}x{ph} warm-up frame {i}");
        }
        var stress = new double[frames];
        var bare = new double[frames];
        for (int i = 0; i < frames; i++)
        {
            SDL3.SDL_PumpEvents();
            stress[i] = match.FrameInto(window.Backend, window.Present);
            long start = Stopwatch.GetTimestamp();
            empty.Begin(pw, ph, Color.Black);
            window.Backend.Submit(empty);
            window.Present();
            bare[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        var figures = new Figures(pw, ph, FrameStats.Of(stress), FrameStats.Of(bare), match.EnemyCount, match.BallCount);
        (match as IDisposable)?.Dispose();
        return figures;
    }
}
