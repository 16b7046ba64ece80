/*
 * Pins down the rectangle arithmetic of Rect: which edges belong to it, when two rectangles
 * overlap, and how corners, centre and size follow from each other. Both theories measure against
 * one 4 by 2 rectangle with its minimum corner at the origin.
 */
using System.Numerics;
using Turfline.Platform;

namespace Turfline.Tests.Platform;

public class RectTests
{
    [Theory]
    [InlineData(0, 0, true)]        // minimum corner inside
    [InlineData(3.9f, 1.9f, true)]
    [InlineData(4, 1, false)]       // maximum edges outside, so neighbouring cells never share a point
    [InlineData(2, 2, false)]
    [InlineData(-0.1f, 1, false)]
    public void Contains_includes_the_minimum_edges_only(float x, float y, bool inside) =>
        Assert.Equal(inside, new Rect(0, 0, 4, 2).Contains(new Vector2(x, y)));

    [Theory]
    [InlineData(3, 1, 2, 2, true)]
    [InlineData(4, 0, 2, 2, false)]     // sharing an edge only
    [InlineData(-2, -2, 10, 10, true)]  // enclosing
    [InlineData(0, 3, 1, 1, false)]
    public void Overlaps_needs_a_common_interior(float x, float y, float w, float h, bool overlaps)
    {
        var a = new Rect(0, 0, 4, 2);
        var b = new Rect(x, y, w, h);
        Assert.Equal(overlaps, a.Overlaps(b));
        // Asked the other way round as well, because overlapping must not depend on which
        // rectangle is the receiver.
        Assert.Equal(overlaps, b.Overlaps(a));
    }

    [Fact]
    public void Corners_centre_and_size()
    {
        // Width is 5 - (-3) = 8 and height 4 - 1 = 3, so the centre is (-3 + 4, 1 + 1.5).
        var r = Rect.MinMax(-3, 1, 5, 4);
        Assert.Equal(new Rect(-3, 1, 8, 3), r);
        Assert.Equal((-3f, 1f, 5f, 4f), (r.XMin, r.YMin, r.XMax, r.YMax));
        Assert.Equal(new Vector2(1, 2.5f), r.Center);
        Assert.Equal(new Vector2(8, 3), r.Size);
        Assert.Equal(new Vector2(5, 4), r.Max);
    }
}
