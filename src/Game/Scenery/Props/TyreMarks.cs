using System.Numerics;
using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Scenery.Props;

/// <summary>
/// The level's skid marks and the puffs of dust, snow and tyre smoke the cars throw up: two fixed pools of objects,
/// made once and then reused oldest first, so a long slide costs no memory and the number drawn stays bounded by the
/// quality preset. One per scene, made when the first car is dressed, with both pools filled at once, so a race's first
/// slides build nothing.
/// </summary>
public sealed class TyreMarks : Component
{
    public const int MaxMarks = 64;
    public const int MaxPuffs = 24;
    private const float PuffLife = 0.9f;
    /// <summary>Metres from the camera where a puff starts to fade, and where it is gone.</summary>
    private const float NearFadeStart = 3.5f, NearFadeEnd = 1.5f;

    // Shared by every game in the process: built once, never changed after.
    private static readonly Mesh Strip = MeshFactory.Plane(1f, 1f, Color.White, "Skid Mark");
    /// <summary>A puff is a soft round cloud turned to face the camera: full in the middle, clear at the rim.</summary>
    private static readonly Mesh PuffMesh = SoftDisc();
    private static readonly Material MarkMaterial = new("Skid Marks") { Transparent = true, Unlit = true, Color = new Color(0.05f, 0.05f, 0.05f, 0.5f) };

    private readonly MeshRenderer[] _marks = new MeshRenderer[MaxMarks];
    private readonly MeshRenderer[] _puffs = new MeshRenderer[MaxPuffs];
    private readonly Vector3[] _puffVelocity = new Vector3[MaxPuffs];
    private readonly float[] _puffAge = new float[MaxPuffs];
    private readonly Color[] _puffColour = new Color[MaxPuffs];
    private int _nextMark, _nextPuff, _marksMade, _puffsMade;

    public int MarksShown { get; private set; }
    public int PuffsShown { get; private set; }

    /// <summary>The scene's pools, made on first use.</summary>
    public static TyreMarks For(GameEngine engine)
    {
        var session = GameSession.Of(engine);
        if (session.TyreMarks is { } c && !c.SceneObject.IsDestroyed && c.SceneObject.IsLive) return c;
        return session.TyreMarks = engine.CreateObject("TyreMarks").AddComponent<TyreMarks>();
    }

    /// <summary>A dark strip on the road from <paramref name="from"/> to <paramref name="to"/>; at most <paramref name="limit"/> are kept.</summary>
    public void Mark(Vector3 from, Vector3 to, float width, int limit)
    {
        limit = Math.Clamp(limit, 0, MaxMarks);
        if (limit == 0) return;
        var along = to - from;
        var length = along.Length();
        if (!(length > 0.01f) || !float.IsFinite(length)) return;
        if (_nextMark >= limit) _nextMark = 0;
        var r = _marks[_nextMark] ?? MakeMark(_nextMark);
        var flat = new Vector3(along.X, 0f, along.Z);
        var t = r.Transform;
        t.Position = (from + to) / 2f + Vector3.UnitY * 0.03f;
        t.Rotation = flat.LengthSquared() > 1e-6f ? Rotations.LookRotation(flat / flat.Length(), Vector3.UnitY) : Quaternion.Identity;
        t.LocalScale = new Vector3(width, 1f, length + 0.1f);
        r.Enabled = true;
        _nextMark++;
        var shown = 0;
        for (var i = 0; i < MaxMarks; i++)
        {
            if (_marks[i] is not { } m) continue;
            if (i >= limit) m.Enabled = false;
            if (m.Enabled) shown++;
        }
        MarksShown = shown;
    }

    /// <summary>A puff at <paramref name="at"/> drifting with <paramref name="velocity"/>; at most <paramref name="limit"/> are in the air.</summary>
    public void Puff(Vector3 at, Vector3 velocity, Color colour, int limit)
    {
        limit = Math.Clamp(limit, 0, MaxPuffs);
        if (limit == 0 || !float.IsFinite(at.X + at.Y + at.Z)) return;
        if (_nextPuff >= limit) _nextPuff = 0;
        var r = _puffs[_nextPuff] ?? MakePuff(_nextPuff);
        r.Transform.Position = at;
        r.Transform.LocalScale = new Vector3(0.5f);
        _puffVelocity[_nextPuff] = float.IsFinite(velocity.X + velocity.Y + velocity.Z) ? velocity : Vector3.Zero;
        _puffAge[_nextPuff] = 0f;
        _puffColour[_nextPuff] = colour;
        r.Material!.Color = colour with { A = 0.4f };
        r.Enabled = true;
        _nextPuff++;
    }

    protected override void Awake()
    {
        for (var i = 0; i < MaxMarks; i++) MakeMark(i).Enabled = false;
        for (var i = 0; i < MaxPuffs; i++) MakePuff(i).Enabled = false;
    }

    private MeshRenderer MakeMark(int slot)
    {
        var r = Engine.CreateObject("Mark", SceneObject).AddComponent<MeshRenderer>();
        r.Mesh = Strip;
        r.Material = MarkMaterial;
        r.CastShadows = false;
        _marks[slot] = r;
        _marksMade++;
        return r;
    }

    private MeshRenderer MakePuff(int slot)
    {
        var r = Engine.CreateObject("Puff", SceneObject).AddComponent<MeshRenderer>();
        r.Mesh = PuffMesh;
        // Unlit: a puff is lit through, not shaded like a solid, so snow powder stays white and dust keeps its colour.
        r.Material = new Material("Puff") { Transparent = true, Unlit = true };
        r.CastShadows = false;
        _puffs[slot] = r;
        _puffsMade++;
        return r;
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        var shown = 0;
        var eye = Engine.Render.MainCamera is { } camera ? camera.Transform.Position : (Vector3?)null;
        for (var i = 0; i < MaxPuffs; i++)
        {
            if (_puffs[i] is not { Enabled: true } r) continue;
            _puffAge[i] += dt;
            var age = _puffAge[i] / PuffLife;
            if (age >= 1f)
            {
                r.Enabled = false;
                continue;
            }
            shown++;
            _puffVelocity[i] *= MathF.Max(0f, 1f - 2.5f * dt);
            var t = r.Transform;
            t.Position += _puffVelocity[i] * dt;
            t.LocalScale = new Vector3(0.45f + age * 1.4f);
            if (eye is { } towards) t.Rotation = Facing(towards - t.Position);
            // A puff drifting back past the chase camera would fill the view as a flat grey blot: it fades out over
            // the last few metres before it reaches the eye.
            var near = eye is { } e ? Math.Clamp((Vector3.Distance(t.Position, e) - NearFadeEnd) / (NearFadeStart - NearFadeEnd), 0f, 1f) : 1f;
            r.Material!.Color = _puffColour[i] with { A = 0.4f * (1f - age) * (1f - age) * near };
        }
        PuffsShown = shown;
    }

    private static Mesh SoftDisc()
    {
        var vertices = new List<Vector3>();
        var colours = new List<Color>();
        var indices = new List<int>();
        ContactShadow.AddTo(vertices, colours, indices, Vector3.Zero, 0.5f, 1f);
        for (var i = 0; i < colours.Count; i++) colours[i] = Color.White with { A = colours[i].A };
        return ContactShadow.Finish("Puff", vertices, colours, indices);
    }

    /// <summary>The turn that points a disc's face (its +Y) along <paramref name="direction"/>.</summary>
    private static Quaternion Facing(Vector3 direction)
    {
        if (direction.LengthSquared() < 1e-8f) return Quaternion.Identity;
        var d = Vector3.Normalize(direction);
        var axis = Vector3.Cross(Vector3.UnitY, d);
        var dot = Math.Clamp(Vector3.Dot(Vector3.UnitY, d), -1f, 1f);
        if (axis.LengthSquared() < 1e-10f) return dot > 0f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(dot));
    }

    protected override void OnDestroy()
    {
        var session = GameSession.Of(Engine);
        if (session.TyreMarks == this) session.TyreMarks = null;
    }
}
