using System.Numerics;

namespace Zelvaro.Driving.Track;

/// <summary>
/// Uniform grid over a polyline's segments. Each cell lists every segment that comes within
/// <see cref="Radius"/> of any point of the cell, so a nearest-segment query for a point closer than
/// that radius to the line only needs the segments of the point's own cell. Built once; queries read
/// flat arrays and allocate nothing.
/// </summary>
sealed class SegmentGrid
{
    readonly float originX;
    readonly float originY;
    readonly float cellSize;
    readonly int columns;
    readonly int rows;
    readonly int[] cellStart;
    readonly int[] cellSegments;

    public SegmentGrid(ReadOnlySpan<Vector2> points, int segmentCount, float radius)
    {
        Radius = radius;
        cellSize = MathF.Max(radius, 4f);
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var p in points)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        originX = min.X - radius;
        originY = min.Y - radius;
        columns = (int)((max.X + radius - originX) / cellSize) + 1;
        rows = (int)((max.Y + radius - originY) / cellSize) + 1;

        var counts = new int[columns * rows + 1];
        ForEachCell(points, segmentCount, (cell, _) => counts[cell]++);
        cellStart = new int[columns * rows + 1];
        for (int c = 0; c < columns * rows; c++) cellStart[c + 1] = cellStart[c] + counts[c];
        cellSegments = new int[cellStart[columns * rows]];
        var fill = new int[columns * rows];
        ForEachCell(points, segmentCount, (cell, segment) => cellSegments[cellStart[cell] + fill[cell]++] = segment);
    }

    public float Radius { get; }

    /// <summary>The segments listed for the cell holding <paramref name="p"/>; empty outside the grid.</summary>
    public ReadOnlySpan<int> Candidates(Vector2 p)
    {
        int cx = (int)MathF.Floor((p.X - originX) / cellSize);
        int cy = (int)MathF.Floor((p.Y - originY) / cellSize);
        if (cx < 0 || cy < 0 || cx >= columns || cy >= rows) return ReadOnlySpan<int>.Empty;
        int cell = cy * columns + cx;
        return new ReadOnlySpan<int>(cellSegments, cellStart[cell], cellStart[cell + 1] - cellStart[cell]);
    }

    void ForEachCell(ReadOnlySpan<Vector2> points, int segmentCount, Action<int, int> visit)
    {
        for (int s = 0; s < segmentCount; s++)
        {
            Vector2 a = points[s], b = points[(s + 1) % points.Length];
            Vector2 lo = Vector2.Min(a, b) - new Vector2(Radius), hi = Vector2.Max(a, b) + new Vector2(Radius);
            int x0 = Math.Max(0, (int)((lo.X - originX) / cellSize));
            int x1 = Math.Min(columns - 1, (int)((hi.X - originX) / cellSize));
            int y0 = Math.Max(0, (int)((lo.Y - originY) / cellSize));
            int y1 = Math.Min(rows - 1, (int)((hi.Y - originY) / cellSize));
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++)
                    visit(y * columns + x, s);
        }
    }
}
