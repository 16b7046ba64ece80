using System.Numerics;

namespace Turfline.Platform.Physics;

/// <summary>
/// The broad phase of the character movers: a uniform grid over the ground plane whose cells
/// list the solid boxes that a capsule standing in the cell could touch, in the world's order.
/// A box is listed wherever it comes within <see cref="Margin"/> across; a capsule no thicker
/// than that and inside a cell is out of reach of every box its cell does not list, so only
/// the listed ones need the exact test, and they are tested in the same order as without the
/// grid. Rebuilt when a box or the world's list of boxes changes.
/// </summary>
internal sealed class ColliderGrid
{
    /// <summary>How far beyond its sides a box is listed: the thickest capsule the grid serves.</summary>
    public const float Margin = 1f;
    // What a capsule may have in radius and still be served; the gap covers rounding at pitch distances.
    public const float MaxRadius = Margin - 0.01f;
    const float cellSize = 4f;
    const int maxCells = 4096;

    int builtEdits = -1, builtList = -1;
    float minX, minZ;
    int columns, rows;
    // Boxes of cell k: indices[starts[k] .. starts[k + 1]), ascending.
    int[] starts = new int[1];
    int[] indices = Array.Empty<int>();
    int[] fill = Array.Empty<int>();
    bool usable;

    /// <summary>Brings the grid up to date with the world's boxes; false when it cannot serve (too large a pitch).</summary>
    public bool Refresh(List<BoxCollider> colliders, int listVersion)
    {
        if (builtEdits == BoxCollider.Edits && builtList == listVersion) return usable;
        builtEdits = BoxCollider.Edits;
        builtList = listVersion;
        Build(colliders);
        return usable;
    }

    /// <summary>Stands for a place no cell answers for (not a number): every box is tested.</summary>
    public const int Everywhere = -2;

    /// <summary>The cell at a point; -1 outside the grid, where no box comes within reach.</summary>
    public int CellAt(Vector3 p)
    {
        if (float.IsNaN(p.X) || float.IsNaN(p.Z)) return Everywhere;
        float fx = (p.X - minX) / cellSize, fz = (p.Z - minZ) / cellSize;
        if (!(fx >= 0f && fz >= 0f && fx < columns && fz < rows)) return -1;
        return (int)fz * columns + (int)fx;
    }

    public ReadOnlySpan<int> BoxesIn(int cell) =>
        cell < 0 ? ReadOnlySpan<int>.Empty : indices.AsSpan(starts[cell], starts[cell + 1] - starts[cell]);

    // Where each box can be touched from, across the ground: an upright box by its sides (the
    // exact test compares the capsule with the box's extents), a turned one by its reach (the
    // exact test first compares the distance to its centre with that).
    static void Extent(BoxCollider c, out float x0, out float x1, out float z0, out float z1)
    {
        var h = c.rotation == Quaternion.Identity ? c.halfExtents : new Vector3(c.Reach);
        x0 = c.center.X - (h.X + Margin);
        x1 = c.center.X + (h.X + Margin);
        z0 = c.center.Z - (h.Z + Margin);
        z1 = c.center.Z + (h.Z + Margin);
    }

    void Build(List<BoxCollider> colliders)
    {
        usable = false;
        float x0 = float.MaxValue, x1 = float.MinValue, z0 = float.MaxValue, z1 = float.MinValue;
        int solid = 0;
        for (int i = 0; i < colliders.Count; i++)
        {
            if (colliders[i].isTrigger) continue;
            Extent(colliders[i], out float a0, out float a1, out float b0, out float b1);
            if (!(a0 <= a1 && b0 <= b1)) return;   // not a number: leave it to the exact test
            x0 = MathF.Min(x0, a0); x1 = MathF.Max(x1, a1);
            z0 = MathF.Min(z0, b0); z1 = MathF.Max(z1, b1);
            solid++;
        }
        if (solid == 0)
        {
            minX = minZ = 0f;
            columns = rows = 0;
            starts[0] = 0;
            usable = true;
            return;
        }
        columns = (int)MathF.Ceiling((x1 - x0) / cellSize) + 1;
        rows = (int)MathF.Ceiling((z1 - z0) / cellSize) + 1;
        if ((long)columns * rows > maxCells) return;
        minX = x0;
        minZ = z0;

        // The arrays are kept for the next build: boxes that come and go allocate nothing.
        int cells = columns * rows + 1;
        if (starts.Length < cells) starts = new int[cells];
        if (fill.Length < cells) fill = new int[cells];
        var counts = fill;
        Array.Clear(counts, 0, cells);
        for (int pass = 0; pass < 2; pass++)
        {
            if (pass == 1)
            {
                int total = 0;
                for (int k = 0; k < cells; k++) { int n = counts[k]; counts[k] = total; starts[k] = total; total += n; }
                if (indices.Length < total) indices = new int[total];
            }
            for (int i = 0; i < colliders.Count; i++)
            {
                var c = colliders[i];
                if (c.isTrigger) continue;
                Extent(c, out float a0, out float a1, out float b0, out float b1);
                // Every cell the extent overlaps; a cell is [min + k * size, min + (k + 1) * size).
                int cx0 = Math.Max(0, (int)MathF.Floor((a0 - minX) / cellSize)), cx1 = Math.Min(columns - 1, (int)MathF.Floor((a1 - minX) / cellSize));
                int cz0 = Math.Max(0, (int)MathF.Floor((b0 - minZ) / cellSize)), cz1 = Math.Min(rows - 1, (int)MathF.Floor((b1 - minZ) / cellSize));
                for (int z = cz0; z <= cz1; z++)
                    for (int x = cx0; x <= cx1; x++)
                    {
                        int k = z * columns + x;
                        if (pass == 0) counts[k]++;
                        else indices[counts[k]++] = i;
                    }
            }
        }
        usable = true;
    }
}
