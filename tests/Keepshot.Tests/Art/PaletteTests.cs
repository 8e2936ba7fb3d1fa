/*
 * Guards the palette's promise that colours with different meanings can be told apart. Distances
 * come from ColourMath.DeltaE, taken directly or after both colours pass through the same
 * dichromacy simulation. Seats are compared pair by pair, threat levels only with their
 * neighbours, and both with the background. The last test also fixes how lookups treat indices
 * outside their range.
 */
using Keepshot.Art;

namespace Keepshot.Tests.Art;

[Collection(GameCollection.Name)]
public class PaletteTests
{
    [Fact]
    public void Seat_colours_are_pairwise_distinct_also_for_deuteranopes()
    {
        // Starting j at i + 1 visits each pair once and never compares a colour with itself, which
        // would give 0.
        for (int i = 0; i < Palette.SeatCount; i++)
            for (int j = i + 1; j < Palette.SeatCount; j++)
            {
                var a = Palette.Seat(i);
                var b = Palette.Seat(j);
                Assert.True(ColourMath.DeltaE(a, b) > 30f, $"{Palette.SeatName(i)} and {Palette.SeatName(j)} are too close");
                Assert.True(ColourMath.DeltaE(ColourMath.Deuteranopia(a), ColourMath.Deuteranopia(b)) > 15f,
                    $"{Palette.SeatName(i)} and {Palette.SeatName(j)} look alike under deuteranopia");
            }
    }

    [Theory]
    [InlineData(false, 20f)] // the standard palette
    [InlineData(true, 30f)]  // the colour-blind palette of the settings
    public void Every_pair_of_seat_colours_stays_apart_under_protanopia_deuteranopia_and_tritanopia(bool colorBlind, float least)
    {
        // The simulated distance has to reach the row's own minimum, so the colour-blind palette
        // is held to 30 and the standard one to 20.
        var seats = Palette.SeatColors(colorBlind);
        foreach (var (name, simulate) in ColourMath.Dichromacies)
            for (int i = 0; i < seats.Count; i++)
                for (int j = i + 1; j < seats.Count; j++)
                {
                    float d = ColourMath.DeltaE(simulate(seats[i]), simulate(seats[j]));
                    Assert.True(d >= least, $"{Palette.SeatName(i)} and {Palette.SeatName(j)} are {d:F1} apart under {name} (at least {least})");
                }
        // Normal vision is checked for both palettes too, so tuning for a dichromacy cannot cost
        // the ordinary contrast.
        for (int i = 0; i < seats.Count; i++)
            for (int j = i + 1; j < seats.Count; j++) Assert.True(ColourMath.DeltaE(seats[i], seats[j]) > 30f);
    }

    [Fact]
    public void Seat_and_threat_colours_stand_out_from_the_background()
    {
        foreach (bool colorBlind in new[] { false, true })
            foreach (var seat in Palette.SeatColors(colorBlind)) Assert.True(ColourMath.DeltaE(seat, Palette.Background) > 45f, seat.ToString());
        for (int i = 0; i < Palette.ThreatLevelCount; i++) Assert.True(ColourMath.DeltaE(Palette.Threat(i), Palette.Background) > 45f, $"threat {i}");
    }

    [Fact]
    public void Neighbouring_threat_levels_are_distinct_and_out_of_range_indices_are_safe()
    {
        for (int i = 1; i < Palette.ThreatLevelCount; i++)
            Assert.True(ColourMath.DeltaE(Palette.Threat(i - 1), Palette.Threat(i)) > 20f, $"threat {i - 1} vs {i}");
        // Threat levels clamp to the nearest end, while seats wrap around six: 7 becomes 1 and -1
        // becomes 5. A bare % would leave -1 negative.
        Assert.Equal(Palette.Threat(Palette.ThreatLevelCount - 1), Palette.Threat(99));
        Assert.Equal(Palette.Threat(0), Palette.Threat(-3));
        Assert.Equal(Palette.Seat(1), Palette.Seat(7));
        Assert.Equal(Palette.Seat(5), Palette.Seat(-1));
        Assert.Equal(Palette.HealthMin, Palette.Health(0f));
        Assert.Equal(Palette.HealthMax, Palette.Health(1f));
    }
}
