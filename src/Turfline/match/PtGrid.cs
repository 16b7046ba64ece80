using System.Numerics;
using Turfline.Platform;
using Turfline.Platform.Physics;

namespace Turfline.Match;

/// <summary>One cell of the pitch's search grid and how many footballers stand in it.</summary>
public sealed class PtGrid
{
    public Bounds bounds;
    /// <summary>The cell in the x–z plane: x-min, z-min, width, depth.</summary>
    public Rect rect;
    public int playerWeight;
    public int x, y;
}

/// <summary>A pooled open-space search result; overwritten a pool's length of searches later.</summary>
public sealed class PtGridSearchData
{
    public PtGrid? grid;
    public int gridWeight;

    public void Init()
    {
        grid = null;
        gridWeight = 0;
    }
}
