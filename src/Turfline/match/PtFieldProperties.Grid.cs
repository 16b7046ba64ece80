using System.Runtime.CompilerServices;
using System.Numerics;
using Turfline.Platform;
using Turfline.Platform.Physics;

namespace Turfline.Match;

public partial class PtFieldProperties
{
    // ================================================================ grid

    public PtGrid? GetGrid(int x, int y)
    {
        var g = grids;
        if (g == null || x < 0 || y < 0 || x >= g.GetLength(0) || y >= g.GetLength(1)) return null;
        return g[x, y];
    }

    /// <summary>
    /// The cell under a point. Indices truncate towards zero, so a point less than a cell
    /// beyond the left or top edge still maps to the first column or row.
    /// </summary>
    public PtGrid? GetGridAtPoint(Vector3 point, bool clampToField)
    {
        var g = grids;
        if (g == null) return null;
        int gx = (int)((point.X - gridStartPosTopLeft.X) / gridSize.X);
        int gy = (int)((gridStartPosTopLeft.Z - point.Z) / gridSize.Z);
        if (clampToField)
        {
            gx = Math.Clamp(gx, 0, g.GetLength(0) - 1);
            gy = Math.Clamp(gy, 0, g.GetLength(1) - 1);
        }
        return GetGrid(gx, gy);
    }

    /// <summary>Fills <see cref="gridSearchArray"/> with the cells the circle touches and returns their count.</summary>
    public int FindGridsInCircle(Vector3 centre, float radius)
    {
        var g = grids;
        var found = gridSearchArray;
        if (g == null || found == null) return 0;
        int x0 = (int)((centre.X - radius - gridStartPosTopLeft.X) / gridSize.X);
        int x1 = (int)((centre.X + radius - gridStartPosTopLeft.X) / gridSize.X);
        int y0 = (int)((gridStartPosTopLeft.Z - (centre.Z + radius)) / gridSize.Z);
        int y1 = (int)((gridStartPosTopLeft.Z - (centre.Z - radius)) / gridSize.Z);
        if (radius <= 0 || (x0 == x1 && y0 == y1))
        {
            var cell = GetGridAtPoint(centre, false);
            if (cell == null) return 0;
            found[0] = cell;
            return 1;
        }
        // Only existing cells can be found, so a huge circle walks the grid and no further.
        x0 = Math.Max(x0, 0);
        y0 = Math.Max(y0, 0);
        x1 = Math.Min(x1, g.GetLength(0) - 1);
        y1 = Math.Min(y1, g.GetLength(1) - 1);
        int count = 0;
        var c2 = new Vector2(centre.X, centre.Z);
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                var cell = GetGrid(x, y);
                if (cell == null || !ZrUtils.CircleRectCollision(c2, radius, cell.rect)) continue;
                found[count++] = cell;
                if (count == found.Length) return count;
            }
        return count;
    }

    public PtGrid? FindFirstOpenGridInColumn(PtGrid? startGrid, int direction, int maxSearch) =>
        FindFirstOpenGrid(startGrid, 0, -direction, direction, maxSearch);

    public PtGrid? FindFirstOpenGridInRow(PtGrid? startGrid, int direction, int maxSearch) =>
        FindFirstOpenGrid(startGrid, direction, 0, direction, maxSearch);

    PtGrid? FindFirstOpenGrid(PtGrid? cell, int dx, int dy, int direction, int maxSearch)
    {
        int n = Math.Max(maxSearch, 1);
        for (int i = 0; i < n; i++)
        {
            if (cell == null) return null;
            if (cell.playerWeight == 0) return cell;
            if (direction == 0) return null;
            cell = GetGrid(cell.x + dx, cell.y + dy);
        }
        return null;
    }

    PtGridSearchData NextSearchData()
    {
        var pool = gridSearchDataPool;
        if (pool == null || pool.Length == 0) return new PtGridSearchData();
        gridSearchDataPoolIndex = gridSearchDataPoolIndex + 1 >= pool.Length ? 0 : gridSearchDataPoolIndex + 1;
        var data = pool[gridSearchDataPoolIndex];
        data.Init();
        return data;
    }

    /// <summary>
    /// Samples points in an arc around <paramref name="centre"/> (bearing 0 = +z, 90 = +x) and
    /// returns the freest cell seen. The result is pooled: use it at once.
    /// </summary>
    public PtGridSearchData FindOpenGridInArc(Vector3 centre, float angleStart, float angleEnd, float minRadius, float maxRadius,
        float searchRadius, int outsideBoundaryWeight, int maxSearches)
    {
        var result = NextSearchData();
        for (int i = 0; i < maxSearches; i++)
        {
            float angle = Rng.Range(angleStart, angleEnd) * (MathF.PI / 180f);
            float distance = Rng.Range(minRadius, maxRadius);
            var point = centre + distance * new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle));
            if (Sample(result, point, searchRadius, outsideBoundaryWeight)) break;
        }
        return result;
    }

    /// <summary>Samples points in a rectangle of the x–z plane and returns the freest cell seen (pooled).</summary>
    public PtGridSearchData FindOpenGridInRect(Rect rect, float searchRadius, int outsideBoundaryWeight, int maxSearches)
    {
        var result = NextSearchData();
        for (int i = 0; i < maxSearches; i++)
        {
            float x = Rng.Range(rect.x, rect.x + rect.width);
            float z = Rng.Range(rect.y, rect.y + rect.height);
            if (Sample(result, new Vector3(x, 0f, z), searchRadius, outsideBoundaryWeight)) break;
        }
        return result;
    }

    // One sample of an open-space search; true ends the search (only free cells seen so far).
    bool Sample(PtGridSearchData result, Vector3 point, float searchRadius, int outsideBoundaryWeight)
    {
        if (searchRadius <= 0)
        {
            var cell = GetGridAtPoint(point, false);
            if (cell == null)
            {
                result.gridWeight += outsideBoundaryWeight;
                return false;
            }
            if (result.grid == null || (result.grid.playerWeight >= 1 && cell.playerWeight <= 0)) result.grid = cell;
            result.gridWeight += cell.playerWeight;
            return result.gridWeight <= 0;
        }

        // Cells off the pitch are simply not examined here: an arc that leaves the pitch near a
        // touch line still finds its free cells, and callers take a weight below 1 as usable.
        int count = FindGridsInCircle(point, searchRadius);
        var found = gridSearchArray;
        if (found == null) return false;
        for (int k = 0; k < count; k++)
        {
            var cell = found[k];
            var best = result.grid;
            if (best == null) result.grid = cell;
            else if (best.playerWeight >= 1 && cell.playerWeight <= 0) result.grid = cell;
            else if (best.playerWeight <= 0 && cell.playerWeight <= 0 && Rng.Range(0, 2) == 0) result.grid = cell;
            result.gridWeight += cell.playerWeight;
        }
        return result.grid != null && result.gridWeight < 1;
    }

    /// <summary>Empties the grid: the teams' footballers drop their cells, then every weight is 0.</summary>
    public void ClearGridWeights()
    {
        var m = Match;
        m?.leftTeam?.ClearPlayersGrid();
        m?.rightTeam?.ClearPlayersGrid();
        var g = grids;
        if (g == null) return;
        foreach (var cell in g) cell.playerWeight = 0;
    }

    [ModuleInitializer]
    internal static void RegisterReset() => StaticResets.Register(ResetStatics);

    internal static void ResetStatics() => Instance = null;
}
