using System.Numerics;

namespace RivalRoads.Game.Scenery.Roads;

/// <summary>
/// A uniform grid over the ground plane that lists which centreline segments cross each cell, so "nearest point of
/// the route" costs a handful of segment tests instead of the whole route (the ground asks it for every grid vertex,
/// progress bars ask it every frame). Built once; queries allocate nothing.
/// </summary>
internal sealed class SegmentIndex
{
    private const float MaxCellsAcross = 1024f;

    private readonly Vector3[] _points;
    private readonly int _segmentCount;
    private readonly float _cell;
    private readonly float _minX;
    private readonly float _minZ;
    private readonly int _nx;
    private readonly int _nz;
    private readonly int[] _cellStart;
    private readonly int[] _entries;

    /// <summary>Segment k runs from point k to point k + 1, the last one back to point 0 when closed.</summary>
    public SegmentIndex(Vector3[] points, bool closed, float cellSize = 16f)
    {
        _points = points;
        _segmentCount = closed ? points.Length : points.Length - 1;
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        foreach (var p in points)
        {
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
            minZ = MathF.Min(minZ, p.Z); maxZ = MathF.Max(maxZ, p.Z);
        }
        // A route many kilometres across gets coarser cells rather than a grid too large to hold.
        cellSize = MathF.Max(cellSize, MathF.Max(maxX - minX, maxZ - minZ) / MaxCellsAcross);
        _cell = cellSize;
        _minX = minX - cellSize;
        _minZ = minZ - cellSize;
        _nx = (int)((maxX - _minX) / cellSize) + 2;
        _nz = (int)((maxZ - _minZ) / cellSize) + 2;

        // Two passes over the segments (count, then fill) keep every cell's list in one flat array.
        var counts = new int[_nx * _nz + 1];
        ForEachCell((_, c) => counts[c + 1]++);
        for (var i = 1; i < counts.Length; i++) counts[i] += counts[i - 1];
        _cellStart = counts;
        _entries = new int[counts[^1]];
        var fill = (int[])counts.Clone();
        ForEachCell((seg, c) => _entries[fill[c]++] = seg);
    }

    public int SegmentCount => _segmentCount;

    /// <summary>
    /// The closest point of the route to <paramref name="p"/>: its segment, the fraction along that segment and the
    /// squared distance. <paramref name="horizontal"/> measures on the ground plane only. Returns false when nothing
    /// lies within <paramref name="maxDistance"/>.
    /// </summary>
    public bool Nearest(Vector3 p, bool horizontal, float maxDistance, out int segment, out float t, out float distanceSquared)
    {
        segment = -1; t = 0f; distanceSquared = float.MaxValue;
        var cx = (int)MathF.Floor((p.X - _minX) / _cell);
        var cz = (int)MathF.Floor((p.Z - _minZ) / _cell);
        // The first ring that touches the grid, and the last one that still holds any of it.
        var dx = cx < 0 ? -cx : cx >= _nx ? cx - _nx + 1 : 0;
        var dz = cz < 0 ? -cz : cz >= _nz ? cz - _nz + 1 : 0;
        var first = Math.Max(dx, dz);
        var last = Math.Max(Math.Max(cx, _nx - 1 - cx), Math.Max(cz, _nz - 1 - cz));
        if (float.IsFinite(maxDistance)) last = Math.Min(last, (int)(maxDistance / _cell) + 1);
        var maxSq = float.IsFinite(maxDistance) ? maxDistance * maxDistance : float.MaxValue;

        for (var r = first; r <= last; r++)
        {
            if (r == 0) TestCell(cx, cz, p, horizontal, ref segment, ref t, ref distanceSquared);
            else
            {
                var x0 = Math.Max(cx - r, 0);
                var x1 = Math.Min(cx + r, _nx - 1);
                if (cz - r >= 0) for (var x = x0; x <= x1; x++) TestCell(x, cz - r, p, horizontal, ref segment, ref t, ref distanceSquared);
                if (cz + r < _nz) for (var x = x0; x <= x1; x++) TestCell(x, cz + r, p, horizontal, ref segment, ref t, ref distanceSquared);
                var z0 = Math.Max(cz - r + 1, 0);
                var z1 = Math.Min(cz + r - 1, _nz - 1);
                if (cx - r >= 0) for (var z = z0; z <= z1; z++) TestCell(cx - r, z, p, horizontal, ref segment, ref t, ref distanceSquared);
                if (cx + r < _nx) for (var z = z0; z <= z1; z++) TestCell(cx + r, z, p, horizontal, ref segment, ref t, ref distanceSquared);
            }
            // Every cell of the next ring is at least r cells away on the ground, and a 3D distance is never shorter.
            var reach = r * _cell;
            if (segment >= 0 && distanceSquared <= reach * reach) break;
        }
        if (segment < 0 || distanceSquared > maxSq)
        {
            segment = -1;
            return false;
        }
        return true;
    }

    private void TestCell(int x, int z, Vector3 p, bool horizontal, ref int best, ref float bestT, ref float bestSq)
    {
        var c = z * _nx + x;
        for (var i = _cellStart[c]; i < _cellStart[c + 1]; i++)
        {
            var seg = _entries[i];
            var a = _points[seg];
            var b = _points[seg + 1 == _points.Length ? 0 : seg + 1];
            if (horizontal) { a.Y = 0f; b.Y = 0f; p.Y = 0f; }
            var ab = b - a;
            var lenSq = ab.LengthSquared();
            var t = lenSq > 1e-12f ? Math.Clamp(Vector3.Dot(p - a, ab) / lenSq, 0f, 1f) : 0f;
            var d = (p - (a + ab * t)).LengthSquared();
            if (d < bestSq) { bestSq = d; best = seg; bestT = t; }
        }
    }

    private void ForEachCell(Action<int, int> visit)
    {
        for (var seg = 0; seg < _segmentCount; seg++)
        {
            var a = _points[seg];
            var b = _points[seg + 1 == _points.Length ? 0 : seg + 1];
            var x0 = (int)((MathF.Min(a.X, b.X) - _minX) / _cell);
            var x1 = (int)((MathF.Max(a.X, b.X) - _minX) / _cell);
            var z0 = (int)((MathF.Min(a.Z, b.Z) - _minZ) / _cell);
            var z1 = (int)((MathF.Max(a.Z, b.Z) - _minZ) / _cell);
            for (var z = z0; z <= z1; z++)
                for (var x = x0; x <= x1; x++)
                    visit(seg, z * _nx + x);
        }
    }
}
