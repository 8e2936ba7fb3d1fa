using Keepshot.Desktop;

namespace Keepshot.Tests.Desktop.Hosting;

public class WindowPlacementTests
{
    private static readonly WindowPlacement Laptop = new(0, 0, 1366, 728);      // 1366×768 less a 40-unit task bar
    private static readonly WindowPlacement Wide = new(1366, 0, 2560, 1400);    // a second display to its right
    private static readonly WindowPlacement Tall = new(0, 0, 1080, 1880);       // a display on its side

    public static TheoryData<WindowPlacement?, WindowPlacement[], WindowPlacement> Cases => new()
    {
        // the last place still fits the display: kept as it was
        { new WindowPlacement(100, 50, 1000, 600), [Laptop], new WindowPlacement(100, 50, 1000, 600) },
        // the last place fits the second display only: kept there
        { new WindowPlacement(2000, 100, 1600, 900), [Laptop, Wide], new WindowPlacement(2000, 100, 1600, 900) },
        // too large for the laptop now (the big display is gone): the largest 16:9 that fits, with room for the frame
        { new WindowPlacement(2000, 100, 1600, 900), [Laptop], new WindowPlacement(79, 40, 1208, 680) },
        // hanging over the display's edge by a little: not kept
        { new WindowPlacement(500, 300, 1000, 600), [Laptop], new WindowPlacement(79, 40, 1208, 680) },
        // nothing stored
        { null, [Laptop], new WindowPlacement(79, 40, 1208, 680) },
        // a display on its side: the width decides
        { null, [Tall], new WindowPlacement(8, 641, 1064, 598) },
        // a stored size below the least usable one is never kept
        { new WindowPlacement(0, 0, 100, 100), [Laptop], new WindowPlacement(79, 40, 1208, 680) },
        // no display known: the default size
        { null, [], new WindowPlacement(0, 0, HostOptions.DefaultWidth, HostOptions.DefaultHeight) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_window_opens_at_its_last_place_when_that_fits_else_at_the_largest_16_by_9_that_does(
        WindowPlacement? last, WindowPlacement[] displays, WindowPlacement expected)
    {
        var chosen = WindowPlacement.Choose(last, displays);
        Assert.Equal(expected, chosen);
        if (displays.Length > 0) Assert.Contains(displays, d => chosen.FitsIn(d));
    }

    [Fact]
    public void The_size_chosen_from_a_display_is_16_by_9_within_a_unit()
    {
        foreach (var area in new[] { Laptop, Wide, Tall, new WindowPlacement(0, 0, 800, 600), new WindowPlacement(-1920, 0, 1920, 1040) })
        {
            var p = WindowPlacement.Largest16By9(area);
            Assert.InRange(p.Width * 9 - p.Height * 16, -16, 16);
            Assert.True(p.FitsIn(area), $"{p} does not fit {area}");
        }
    }
}
