/*
 * Samples three pixels of each painted flag against its known colours, and checks that no national
 * team lacks an entry in NationFlags.
 */
using Turfline.Platform;

namespace Turfline.Tests.Teams;

public sealed class FlagTests : EngineTest
{
    // Points on a 96 × 64 flag (x from the hoist, y from the top) and the colour the real flag has there.
    [Theory]
    [InlineData("Poland", 48, 10, "#FFFFFF", 48, 54, "#DC143C", 48, 54, "#DC143C")]
    [InlineData("England", 48, 32, "#CE1124", 10, 10, "#FFFFFF", 48, 5, "#CE1124")]
    [InlineData("Japan", 48, 32, "#BC002D", 5, 5, "#FFFFFF", 90, 32, "#FFFFFF")]
    [InlineData("Germany", 48, 10, "#000000", 48, 32, "#DD0000", 48, 54, "#FFCC00")]
    [InlineData("France", 10, 32, "#0055A4", 48, 32, "#FFFFFF", 86, 32, "#EF4135")]
    [InlineData("Brazil", 5, 5, "#009C3B", 48, 12, "#FEDF00", 48, 40, "#002776")]
    [InlineData("Sweden", 10, 10, "#006AA7", 36, 10, "#FECC02", 80, 32, "#FECC02")]
    [InlineData("Canada", 5, 32, "#D80621", 48, 8, "#FFFFFF", 48, 32, "#D80621")]
    [InlineData("Argentina", 48, 10, "#74ACDF", 48, 32, "#F6B40E", 10, 32, "#FFFFFF")]
    [InlineData("Norway", 10, 10, "#BA0C2F", 35, 32, "#00205B", 41, 10, "#FFFFFF")]
    public void A_flag_has_its_colours_where_the_real_one_has_them(string id, int x1, int y1, string c1, int x2, int y2, string c2, int x3, int y3, string c3)
    {
        // The size asked for is the width; the height follows from it at 3:2, so 96 gives 64.
        var flag = TeamLogos.Logo(NationalTeams.Find(id)!, 96);
        Assert.Equal((96, 64), (flag.width, flag.height));
        foreach (var (x, y, hex) in new[] { (x1, y1, c1), (x2, y2, c2), (x3, y3, c3) })
        {
            var want = Color.FromHex(hex);
            // Four channels per pixel, rows from the top: point (48, 10) is (10 * 96 + 48) * 4 =
            // 4032, the index of its red value, with green and blue right after it.
            int i = (y * flag.width + x) * 4;
            var got = (flag.pixels[i], flag.pixels[i + 1], flag.pixels[i + 2]);
            // Color holds channels from 0 to 1, so they are scaled to 255 first. Each channel may
            // be off by less than 8, which lets small shading differences pass.
            Assert.True(Math.Abs(got.Item1 - want.r * 255) < 8 && Math.Abs(got.Item2 - want.g * 255) < 8 && Math.Abs(got.Item3 - want.b * 255) < 8,
                $"{id} at ({x}, {y}): {got} instead of {hex}");
        }
    }

    /// <summary>
    /// Collects the ids without a flag instead of asserting a flag per team, so a failure names
    /// them together.
    /// </summary>
    [Fact]
    public void Every_nation_of_the_game_has_a_flag_of_its_own() =>
        Assert.Empty(NationalTeams.All.Where(t => !NationFlags.Has(t.id)).Select(t => t.id));
}
