using System.Numerics;
using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Scenery.Roads;

/// <summary>
/// Guard rails along the sides the route asks for: posts and a rail drawn along the curve, and for the physics a few
/// straight boxes per bend, each following the rail to within <see cref="MaxBoxDeviation"/>. Pieces are cut no
/// longer than a road chunk so they are culled like one.
/// </summary>
public static class BarrierBuilder
{
    public const float PostSpacing = 4f;
    public const float RailBottom = 0.45f;
    public const float RailTop = 0.75f;
    public const float BoxHeight = 1.2f;
    public const float BoxThickness = 0.3f;
    public const float MaxBoxDeviation = 0.1f;
    public const float MaxBoxLength = 24f;
    /// <summary>How far a rail's end piece runs past its last post, and how far it turns away from the road there.</summary>
    public const float TerminalLength = 3.5f;
    public const float TerminalFlare = 0.7f;

    private static readonly Color RailColor = new(0.72f, 0.74f, 0.76f);
    private static readonly Color PostColor = new(0.5f, 0.5f, 0.52f);
    // Built once for every game in the process and never changed after.
    private static readonly Mesh Post = PostMesh(new Vector3(0.12f, 1.05f, 0.12f));

    /// <summary>Distance of the rail's posts from the centreline: on the verge, clear of the asphalt.</summary>
    public static float Offset(Route route) => route.HalfWidth + Math.Clamp(route.Description.VergeWidth * 0.4f, 0.3f, 1f);

    public static IReadOnlyList<BarrierPiece> Build(Route route)
    {
        var pieces = new List<BarrierPiece>();
        foreach (var side in new[] { BarrierSide.Left, BarrierSide.Right })
            foreach (var run in Runs(route, side))
                for (var k = 0; k < run.Count - 1; k += RoadMeshBuilder.SegmentsPerChunk)
                {
                    var piece = run.GetRange(k, Math.Min(RoadMeshBuilder.SegmentsPerChunk + 1, run.Count - k));
                    // A rail that does not close on itself ends in a terminal at both ends of its run.
                    var open = !(route.Geometry.Closed && run.Count > route.Geometry.Samples.Count);
                    pieces.Add(Piece(route, side, piece, pieces.Count, open && k == 0, open && k + piece.Count >= run.Count));
                }
        return pieces;
    }

    /// <summary>
    /// Stretches of consecutive samples with a rail on <paramref name="side"/>, as sample indices in driving order.
    /// On a loop a stretch through the start continues past the last index (indices wrap).
    /// </summary>
    private static List<List<int>> Runs(Route route, BarrierSide side)
    {
        var g = route.Geometry;
        var n = g.Samples.Count;
        var active = new bool[n];
        var all = true;
        for (var i = 0; i < n; i++) all &= active[i] = route.HasBarrier(side, i * g.Step);
        var runs = new List<List<int>>();
        if (all)
        {
            var whole = Enumerable.Range(0, g.Closed ? n + 1 : n).ToList();
            runs.Add(whole);
            return runs;
        }
        // Start scanning at a gap, so a loop's stretch through the start stays in one piece (its indices run past n).
        var start = 0;
        if (g.Closed) while (active[start]) start++;
        List<int>? current = null;
        for (var k = 0; k < n; k++)
        {
            var i = start + k;
            if (active[i % n]) (current ??= new List<int>()).Add(i);
            else if (current is not null) Flush();
        }
        if (current is not null) Flush();
        return runs;

        void Flush()
        {
            if (current!.Count > 1) runs.Add(current);
            current = null;
        }
    }

    private static BarrierPiece Piece(Route route, BarrierSide side, List<int> run, int number, bool startsRun, bool endsRun)
    {
        var g = route.Geometry;
        var sign = side == BarrierSide.Right ? 1f : -1f;
        var offset = Offset(route);
        var b = new MeshBuffer(run.Count * 8);
        var bases = new Vector3[run.Count];
        var frames = new RouteSample[run.Count];
        for (var k = 0; k < run.Count; k++)
        {
            frames[k] = g.Samples[run[k] % g.Samples.Count];
            bases[k] = route.Section.SurfacePoint(frames[k], sign * offset);
        }

        // The drawn rail bends every other sample, as the road's physics surface does: over 4 m it strays by
        // centimetres, and it halves the rail's triangles.
        var rows = Enumerable.Range(0, run.Count).Where(k => k % RoadMeshBuilder.CollisionRowStride == 0 || k == run.Count - 1).ToArray();
        Rail(b, rows.Select(k => frames[k]).ToArray(), rows.Select(k => bases[k]).ToArray(), sign);
        Posts(b, route, run, sign, offset);
        if (startsRun) Terminal(b, route, frames[0], bases[0], sign, -1f);
        if (endsRun) Terminal(b, route, frames[^1], bases[^1], sign, 1f);
        var boxes = Boxes(bases, side);
        var startDistance = g.NormalizeDistance(run[0] * g.Step);
        return new BarrierPiece(side, startDistance, startDistance + (run[^1] - run[0]) * g.Step, b.ToMesh($"Barrier {number}"), boxes);
    }

    /// <summary>The rail as a beam along the curve: its road-side face, its top and its back, with flat ends.</summary>
    private static void Rail(MeshBuffer b, RouteSample[] frames, Vector3[] bases, float sign)
    {
        var previous = default(BeamRing);
        for (var k = 0; k < frames.Length; k++)
        {
            var across = frames[k].FlatRight * sign;
            var inner = bases[k] - across * 0.14f;
            var outer = bases[k] - across * 0.06f;
            var lo = Vector3.UnitY * RailBottom;
            var hi = Vector3.UnitY * RailTop;
            BeamSection(b, ref previous, k > 0, inner, outer, lo, hi, across);
            if (k == 0 || k == frames.Length - 1)
            {
                var along = frames[k].Forward * (k == 0 ? -1f : 1f);
                BeamEnd(b, inner, outer, lo, hi, along, RailColor);
            }
        }
    }

    /// <summary>The vertex indices of one cross-section of the beam: road-side face, top and back, each bottom and top.</summary>
    private record struct BeamRing(int I0, int I1, int T0, int T1, int O0, int O1);

    /// <summary>Adds a cross-section of the beam and, when <paramref name="join"/>, the faces from <paramref name="previous"/> to it.</summary>
    private static void BeamSection(MeshBuffer b, ref BeamRing previous, bool join, Vector3 inner, Vector3 outer, Vector3 lo, Vector3 hi, Vector3 across)
    {
        var ring = new BeamRing(
            b.Add(inner + lo, -across, RailColor), b.Add(inner + hi, -across, RailColor),
            b.Add(inner + hi, Vector3.UnitY, RailColor * 1.08f), b.Add(outer + hi, Vector3.UnitY, RailColor * 1.08f),
            b.Add(outer + lo, across, RailColor * 0.85f), b.Add(outer + hi, across, RailColor * 0.85f));
        if (join)
        {
            b.OrientedQuad(previous.I0, previous.I1, ring.I0, ring.I1, -across);
            b.OrientedQuad(previous.T0, previous.T1, ring.T0, ring.T1, Vector3.UnitY);
            b.OrientedQuad(previous.O0, previous.O1, ring.O0, ring.O1, across);
        }
        previous = ring;
    }

    /// <summary>A flat end on the beam, facing <paramref name="along"/>.</summary>
    private static void BeamEnd(MeshBuffer b, Vector3 inner, Vector3 outer, Vector3 lo, Vector3 hi, Vector3 along, Color color)
    {
        var e0 = b.Add(inner + lo, along, color);
        var e1 = b.Add(inner + hi, along, color);
        var e2 = b.Add(outer + lo, along, color);
        var e3 = b.Add(outer + hi, along, color);
        b.OrientedQuad(e0, e1, e2, e3, along);
    }

    /// <summary>
    /// The end of a run of rail: the beam carries on <see cref="TerminalLength"/> metres past the last post, turning
    /// away from the road and sloping down into the ground, so a rail never stops in a blunt edge facing the traffic.
    /// <paramref name="direction"/> is +1 past the run's end, −1 before its start.
    /// </summary>
    private static void Terminal(MeshBuffer b, Route route, RouteSample frame, Vector3 start, float sign, float direction)
    {
        const int steps = 5;
        var along = new Vector3(frame.Forward.X, 0f, frame.Forward.Z);
        along = along.LengthSquared() > 1e-8f ? Vector3.Normalize(along) * direction : Vector3.UnitZ * direction;
        var across = frame.FlatRight * sign;
        var previous = default(BeamRing);
        Vector3 lastInner = default, lastOuter = default, lastLo = default, lastHi = default;
        var ground = route.Section.SurfacePoint(frame, sign * Offset(route)).Y;
        for (var k = 0; k <= steps; k++)
        {
            var t = k / (float)steps;
            var p = start + along * (t * TerminalLength) + across * (t * t * TerminalFlare);
            p.Y = ground;
            // The beam keeps its depth while it sinks; at the far end its top is just above the ground.
            var lo = Vector3.UnitY * MathF.Max(-0.05f, RailBottom * (1f - t) - 0.25f * t);
            var hi = Vector3.UnitY * (RailTop * (1f - t) + 0.08f * t);
            var inner = p - across * 0.14f;
            var outer = p - across * 0.06f;
            BeamSection(b, ref previous, k > 0, inner, outer, lo, hi, across);
            (lastInner, lastOuter, lastLo, lastHi) = (inner, outer, lo, hi);
        }
        BeamEnd(b, lastInner, lastOuter, lastLo, lastHi, along, RailColor * 0.9f);
        // A last post where the beam leaves the level, holding its turn-down.
        var level = new Vector3(frame.Forward.X, 0f, frame.Forward.Z);
        var rotation = Rotations.LookRotation(level.LengthSquared() > 1e-8f ? level : Vector3.UnitZ, Vector3.UnitY);
        var foot = start + along * (TerminalLength * 0.4f) + across * (0.16f * TerminalFlare);
        foot.Y = start.Y;
        b.Append(Post, Matrix4x4.CreateScale(1f, 0.8f, 1f) * Matrix4x4.CreateFromQuaternion(rotation)
            * Matrix4x4.CreateTranslation(foot + Vector3.UnitY * ((RailTop - 0.3f) * 0.4f)), PostColor);
    }

    private static void Posts(MeshBuffer b, Route route, List<int> run, float sign, float offset)
    {
        var g = route.Geometry;
        var from = run[0] * g.Step;
        var to = run[^1] * g.Step;
        for (var d = MathF.Ceiling(from / PostSpacing) * PostSpacing; d <= to + 1e-3f; d += PostSpacing)
        {
            var s = g.SampleAt(d);
            var foot = route.Section.SurfacePoint(s, sign * offset);
            var level = new Vector3(s.Forward.X, 0f, s.Forward.Z);
            var rotation = Rotations.LookRotation(level.LengthSquared() > 1e-8f ? level : Vector3.UnitZ, Vector3.UnitY);
            // The post's box is centred on its middle; it stands from 0.3 m in the ground to the rail's top.
            var centre = foot + Vector3.UnitY * (RailTop - 0.3f) * 0.5f + s.FlatRight * (sign * 0.02f);
            b.Append(Post, Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(centre), PostColor);
        }
    }

    /// <summary>A post: a box without its underside, which stands in the ground and is never seen.</summary>
    private static Mesh PostMesh(Vector3 size)
    {
        var h = size * 0.5f;
        var b = new MeshBuffer(20);
        foreach (var n in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ, Vector3.UnitY })
        {
            // Two axes spanning the face, then its four corners.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var c = n * h;
            var du = u * h;
            var dv = v * h;
            var a0 = b.Add(c - du - dv, n, Color.White);
            var b0 = b.Add(c + du - dv, n, Color.White);
            var a1 = b.Add(c - du + dv, n, Color.White);
            var b1 = b.Add(c + du + dv, n, Color.White);
            b.OrientedQuad(a0, b0, a1, b1, n);
        }
        return b.ToMesh("Barrier post");
    }

    /// <summary>Straight boxes that follow the rail: each runs as far as the rail stays within the allowed deviation.</summary>
    private static List<BarrierBox> Boxes(Vector3[] bases, BarrierSide side)
    {
        var boxes = new List<BarrierBox>();
        var a = 0;
        while (a < bases.Length - 1)
        {
            var b = a + 1;
            while (b + 1 < bases.Length && Fits(bases, a, b + 1)) b++;
            var chord = bases[b] - bases[a];
            var length = chord.Length();
            var centre = (bases[a] + bases[b]) * 0.5f + Vector3.UnitY * (BoxHeight * 0.5f - 0.2f);
            // Overlap neighbours a little so a car cannot slip through the corner between two boxes.
            var size = new Vector3(BoxThickness, BoxHeight, length + BoxThickness);
            boxes.Add(new BarrierBox(centre, Rotations.LookRotation(chord, Vector3.UnitY), size, side));
            a = b;
        }
        return boxes;
    }

    private static bool Fits(Vector3[] p, int a, int b)
    {
        var chord = p[b] - p[a];
        var length = chord.Length();
        if (length > MaxBoxLength) return false;
        var dir = chord / length;
        for (var k = a + 1; k < b; k++)
        {
            var v = p[k] - p[a];
            var off = v - dir * Vector3.Dot(v, dir);
            if (off.Length() > MaxBoxDeviation) return false;
        }
        return true;
    }
}
