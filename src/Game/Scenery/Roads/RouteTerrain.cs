using System.Numerics;
using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Scenery.Roads;

/// <summary>
/// The ground around a route: a height grid over the route's bounds plus a margin, cut into square chunks. Near the
/// road the ground takes the road's own cross-section a few centimetres lower — under the carriageway, under the
/// verges and over the run-out beyond them — so the road never floats and the ground never pokes through; further
/// out it eases into rolling hills. Triangles face up.
/// </summary>
public sealed class RouteTerrain
{
    /// <summary>How far below the road surface the ground lies where the road covers it.</summary>
    public const float Clearance = 0.045f;
    /// <summary>
    /// The least depth of the ground under any point of the road and its verges. Less than this and a far stretch of
    /// road flickers with the ground's colour, as the depth buffer can no longer tell the two apart.
    /// </summary>
    public const float MinimumGap = 0.04f;
    /// <summary>Passes of the last check that lowers ground which the coarse grid left too close under the road.</summary>
    private const int KeepBelowPasses = 4;
    public const int CellsPerChunk = 32;
    /// <summary>Ground cells past the verge's lip that keep the verge's slope before the hills begin.</summary>
    public const float RunOutCells = CrossSection.RunOutCells;
    /// <summary>Width of the band beyond the held strip over which the ground eases from the road into the hills.</summary>
    public const float BlendWidth = 40f;
    /// <summary>A grid larger than this is made coarser, so a huge route cannot exhaust memory.</summary>
    private const int MaxVertices = 400_000;

    private readonly float[] _heights;

    private RouteTerrain(float originX, float originZ, float cell, int columns, int rows, float[] heights, List<TerrainChunk> chunks)
    {
        OriginX = originX;
        OriginZ = originZ;
        CellSize = cell;
        Columns = columns;
        Rows = rows;
        _heights = heights;
        Chunks = chunks;
    }

    /// <summary>World X and Z of grid vertex (0, 0).</summary>
    public float OriginX { get; }
    public float OriginZ { get; }
    public float CellSize { get; }
    /// <summary>Grid cells across X and along Z.</summary>
    public int Columns { get; }
    public int Rows { get; }
    public IReadOnlyList<TerrainChunk> Chunks { get; }

    /// <summary>
    /// The ground's height at (x, z), read off the same triangles the meshes are made of; held to the grid's edge
    /// outside it.
    /// </summary>
    public float HeightAt(float x, float z)
    {
        var t = GridTriangle.At(x, z, OriginX, OriginZ, CellSize, Columns, Rows);
        return t.Height(_heights);
    }

    public static RouteTerrain Build(Route route)
    {
        var d = route.Description;
        var g = route.Geometry;
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        foreach (var s in g.Samples)
        {
            minX = MathF.Min(minX, s.Position.X); maxX = MathF.Max(maxX, s.Position.X);
            minZ = MathF.Min(minZ, s.Position.Z); maxZ = MathF.Max(maxZ, s.Position.Z);
        }
        var margin = d.TerrainMargin + route.OuterHalfWidth;
        minX -= margin; minZ -= margin; maxX += margin; maxZ += margin;
        var cell = d.TerrainCellSize;
        var area = (double)(maxX - minX) * (maxZ - minZ);
        if (area / (cell * cell) > MaxVertices) cell = (float)Math.Sqrt(area / MaxVertices);

        // Align the grid to whole cells of the world so the same route always gets the same ground.
        var originX = MathF.Floor(minX / cell) * cell;
        var originZ = MathF.Floor(minZ / cell) * cell;
        var columns = Math.Max(1, (int)MathF.Ceiling((maxX - originX) / cell));
        var rows = Math.Max(1, (int)MathF.Ceiling((maxZ - originZ) / cell));
        var heights = Heights(route, originX, originZ, cell, columns, rows);
        KeepBelowRoad(route, heights, originX, originZ, cell, columns, rows);

        var chunks = new List<TerrainChunk>();
        var noise = new ValueNoise(d.Seed * 13 + 3, 25f, 2);
        for (var cz = 0; cz * CellsPerChunk < rows; cz++)
            for (var cx = 0; cx * CellsPerChunk < columns; cx++)
                chunks.Add(Chunk(d, heights, originX, originZ, cell, columns, rows, cx, cz, noise));
        return new RouteTerrain(originX, originZ, cell, columns, rows, heights, chunks);
    }

    private static float[] Heights(Route route, float originX, float originZ, float cell, int columns, int rows)
    {
        var d = route.Description;
        var g = route.Geometry;
        var section = route.Section;
        var hold = section.HeldHalfWidth;
        var reach = hold + BlendWidth;
        var hills = new ValueNoise(d.Seed, 90f, 3);
        var background = new BackgroundHeight(g);
        // Open country lies level with the end of the run-out, so a road across a plain sits on a low bank.
        var plain = -Clearance - section.PlainDrop;
        var stride = columns + 1;
        var heights = new float[stride * (rows + 1)];
        for (var j = 0; j <= rows; j++)
        {
            for (var i = 0; i <= columns; i++)
            {
                var x = originX + i * cell;
                var z = originZ + j * cell;
                var far = background.At(x, z) + plain + d.TerrainNoise * hills.Sample(x, z);
                var h = far;
                if (g.Index.Nearest(new Vector3(x, 0f, z), horizontal: true, reach, out var segment, out var t, out var sq))
                {
                    var along = (segment + t) * g.Step;
                    var s = g.SampleAt(along);
                    var across = Vector3.Dot(new Vector3(x - s.Position.X, 0f, z - s.Position.Z), s.FlatRight);
                    var near = section.HeightAtHorizontal(s, across) - Clearance - Sag(route, along, across, cell);
                    var w = SmoothStep((MathF.Sqrt(sq) - hold) / BlendWidth);
                    h = near + (far - near) * w;
                }
                heights[j * stride + i] = h;
            }
        }
        return heights;
    }

    /// <summary>
    /// The last word on the ground under the road: the road and its verges are walked in steps much finer than a
    /// cell, and wherever a ground triangle comes closer than <see cref="MinimumGap"/> below them its three corners are
    /// lowered by the shortfall. The heights above are an estimate that a coarse grid under a bending, climbing, banked
    /// road can miss by centimetres (the ground then shows through the asphalt in patches); this pass cannot miss.
    /// Lowering corners only ever lowers the ground, so a pass never undoes what an earlier step kept right.
    /// </summary>
    private static void KeepBelowRoad(Route route, float[] heights, float originX, float originZ, float cell, int columns, int rows)
    {
        var half = route.OuterHalfWidth;
        var alongStep = MathF.Min(1f, cell / 4f);
        var acrossSteps = Math.Max(2, (int)MathF.Ceiling(2f * half / MathF.Min(0.5f, cell / 4f)));
        for (var pass = 0; pass < KeepBelowPasses; pass++)
        {
            var lowered = false;
            for (var d = 0f; d <= route.Length; d = d < route.Length && d + alongStep > route.Length ? route.Length : d + alongStep)
            {
                for (var k = 0; k <= acrossSteps; k++)
                {
                    var p = route.PoseAt(d, -half + 2f * half * k / acrossSteps).Position;
                    var t = GridTriangle.At(p.X, p.Z, originX, originZ, cell, columns, rows);
                    // Aimed a centimetre deeper than promised: the ground between two walked points is not seen.
                    var shortfall = t.Height(heights) - (p.Y - MinimumGap - 0.01f);
                    if (shortfall <= 0f) continue;
                    t.Lower(heights, shortfall);
                    lowered = true;
                }
                if (d >= route.Length) break;
            }
            if (!lowered) return;
        }
    }

    /// <summary>
    /// The ground triangle over a point: each cell is split along its (i+1, j)–(i, j+1) diagonal, as in Chunk. Holds
    /// the indices of its three corners and the point's weights on them.
    /// </summary>
    private readonly record struct GridTriangle(int A, int B, int C, float Wa, float Wb, float Wc)
    {
        public static GridTriangle At(float x, float z, float originX, float originZ, float cell, int columns, int rows)
        {
            var u = Math.Clamp((x - originX) / cell, 0f, columns);
            var v = Math.Clamp((z - originZ) / cell, 0f, rows);
            var i = Math.Min((int)u, columns - 1);
            var j = Math.Min((int)v, rows - 1);
            var fu = u - i;
            var fv = v - j;
            var stride = columns + 1;
            var i00 = j * stride + i;
            var i10 = i00 + 1;
            var i01 = i00 + stride;
            var i11 = i01 + 1;
            return fu + fv <= 1f
                ? new GridTriangle(i00, i10, i01, 1f - fu - fv, fu, fv)
                : new GridTriangle(i11, i01, i10, fu + fv - 1f, 1f - fu, 1f - fv);
        }

        public float Height(float[] heights) => Wa * heights[A] + Wb * heights[B] + Wc * heights[C];

        public void Lower(float[] heights, float by)
        {
            heights[A] -= by;
            heights[B] -= by;
            heights[C] -= by;
        }
    }

    /// <summary>
    /// Extra depth for the ground where the road's surface bends upwards or twists (dips, the bowl of a banked bend,
    /// banking that swings from one side to the other): a flat triangle spanning such a surface rides above it in the
    /// middle, by up to the surface's sharpest upward bend times the square of the triangle's size over eight.
    /// Sinking the ground by that much keeps it below the road everywhere.
    /// </summary>
    private static float Sag(Route route, float along, float across, float cell)
    {
        var g = route.Geometry;
        var section = route.Section;
        float Surface(float s, float x) => section.HeightAtHorizontal(g.SampleAt(s), x);
        float SlopeAcross(float s, float x) => (Surface(s, x + 0.25f) - Surface(s, x - 0.25f)) / 0.5f;
        var curvature = g.CurvatureAt(along);
        // Distances along the road shrink on the inside of a bend and stretch on the outside.
        var scale = MathF.Max(0.2f, 1f - curvature * across);
        var lengthwise = (Surface(along + cell, across) - 2f * Surface(along, across) + Surface(along - cell, across)) / (cell * cell * scale * scale);
        // Round a bend, a surface that slopes across it curves like a cone.
        var slope = SlopeAcross(along, across);
        var a = lengthwise - curvature / scale * slope;
        var twist = (SlopeAcross(along + cell, across) - SlopeAcross(along - cell, across)) / (2f * cell * scale);
        // Sharpest upward bend in any direction (across, the surface is straight between its edges).
        var bend = a * 0.5f + MathF.Sqrt(a * a * 0.25f + twist * twist);
        // A cell's longest span is its diagonal.
        return MathF.Max(0f, bend) * 2f * cell * cell / 8f;
    }

    private static TerrainChunk Chunk(RouteDescription d, float[] heights, float originX, float originZ, float cell,
        int columns, int rows, int cx, int cz, ValueNoise noise)
    {
        var stride = columns + 1;
        var i0 = cx * CellsPerChunk;
        var j0 = cz * CellsPerChunk;
        var i1 = Math.Min(i0 + CellsPerChunk, columns);
        var j1 = Math.Min(j0 + CellsPerChunk, rows);
        var w = i1 - i0 + 1;
        var b = new MeshBuffer(w * (j1 - j0 + 1));
        for (var j = j0; j <= j1; j++)
        {
            for (var i = i0; i <= i1; i++)
            {
                var h = heights[j * stride + i];
                // Normals from the whole grid, so neighbouring chunks shade alike along their shared edge.
                var hl = heights[j * stride + Math.Max(i - 1, 0)];
                var hr = heights[j * stride + Math.Min(i + 1, columns)];
                var hd = heights[Math.Max(j - 1, 0) * stride + i];
                var hu = heights[Math.Min(j + 1, rows) * stride + i];
                var normal = Vector3.Normalize(new Vector3(hl - hr, 2f * cell, hd - hu));
                var p = new Vector3(originX + i * cell, h, originZ + j * cell);
                // Steeper ground shows a little darker, as earth shows through the grass.
                var shade = 0.85f + 0.15f * normal.Y;
                b.Add(p, normal, RoadMeshBuilder.Vary(d.TerrainColor * shade, p, noise, 0.12f));
            }
        }
        for (var j = 0; j < j1 - j0; j++)
        {
            for (var i = 0; i < i1 - i0; i++)
            {
                var a = j * w + i;
                var r = a + 1;
                var up = a + w;
                var ur = up + 1;
                // (i, j), (i, j+1), (i+1, j) then (i+1, j), (i, j+1), (i+1, j+1): both face +Y.
                b.Triangle(a, up, r);
                b.Triangle(r, up, ur);
            }
        }
        return new TerrainChunk(cx, cz, b.ToMesh($"Terrain {cx},{cz}"));
    }

    private static float SmoothStep(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>
    /// A gentle height for ground far from the road: the road's heights every 50 m, weighted by inverse square
    /// distance. Hilly routes thus sit in hilly country instead of on walls rising from a flat plain.
    /// </summary>
    private sealed class BackgroundHeight
    {
        private readonly Vector3[] _points;

        public BackgroundHeight(RouteGeometry g)
        {
            var stride = Math.Max(1, (int)(50f / g.Step));
            var list = new List<Vector3>();
            for (var i = 0; i < g.Samples.Count; i += stride) list.Add(g.Samples[i].Position);
            _points = list.ToArray();
        }

        public float At(float x, float z)
        {
            double sum = 0, weights = 0;
            foreach (var p in _points)
            {
                var dx = p.X - x;
                var dz = p.Z - z;
                var w = 1.0 / (dx * dx + dz * dz + 100.0);
                sum += w * p.Y;
                weights += w;
            }
            return (float)(sum / weights);
        }
    }
}
