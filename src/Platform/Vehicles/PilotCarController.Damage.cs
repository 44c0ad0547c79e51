using System.Numerics;
using RivalRoads.Platform.Engine;
using RivalRoads.Platform.Physics;

namespace RivalRoads.Platform.Vehicles;

public sealed partial class PilotCarController
{
    private Vector3[]? _pristine;
    private Mesh? _dentedMesh;
    private bool _damageEnabled;

    /// <summary>The renderer of the body whose mesh dents; by default the one on child 0.</summary>
    public MeshRenderer? BodyRenderer { get; set; }

    /// <summary>Closing speed (m/s) below which a contact leaves no dent.</summary>
    public float DamageThreshold { get; set; } = 4f;
    /// <summary>Radius around the contact point that a dent reaches, metres.</summary>
    public float DamageRadius { get; set; } = 1.1f;
    /// <summary>Metres of dent per m/s of closing speed above the threshold.</summary>
    public float DamagePerSpeed { get; set; } = 0.02f;
    /// <summary>The furthest any point of the body is ever pushed in, metres.</summary>
    public float MaxDeformation { get; set; } = 0.28f;

    /// <summary>Hard contacts so far that dented the body.</summary>
    public int Dents { get; private set; }

    protected internal override void OnContactBegin(Contact contact)
    {
        CrashSound(contact);
        if (!DamageEnabled || contact.RelativeSpeed < DamageThreshold) return;
        Dent(contact.Point, contact.RelativeSpeed);
    }

    /// <summary>
    /// Pushes the body's vertices near a world point in towards the middle of the car, most at the point and fading
    /// out to <see cref="DamageRadius"/>; no vertex ever moves more than <see cref="MaxDeformation"/> from where it
    /// was built. Vertices are moved by where they sit, so the copies of a corner that flat shading keeps stay joined.
    /// </summary>
    public void Dent(Vector3 worldPoint, float closingSpeed)
    {
        var renderer = BodyRenderer ?? (SceneObject.ChildCount > 0 ? SceneObject.GetChild(0).GetComponent<MeshRenderer>() : null);
        if (renderer?.Mesh is not { } mesh || mesh.Vertices.Length == 0) return;
        KeepPristine(mesh);
        var depth = MathF.Min(MaxDeformation, (closingSpeed - DamageThreshold) * DamagePerSpeed + 0.02f);
        if (!(depth > 0f)) return;
        var local = renderer.Transform.InverseTransformPoint(worldPoint);
        var centre = mesh.Bounds.Center;
        var vertices = mesh.Vertices;
        var pristine = _pristine!;
        var radius = MathF.Max(0.05f, DamageRadius);
        var moved = false;
        for (var i = 0; i < vertices.Length; i++)
        {
            var d = Vector3.Distance(pristine[i], local);
            if (d >= radius) continue;
            var falloff = 1f - d / radius;
            var inward = centre - pristine[i];
            inward.Y *= 0.3f;
            if (inward.LengthSquared() < 1e-6f) continue;
            var target = vertices[i] + Vector3.Normalize(inward) * depth * falloff;
            var offset = target - pristine[i];
            if (offset.Length() > MaxDeformation) target = pristine[i] + Vector3.Normalize(offset) * MaxDeformation;
            vertices[i] = target;
            moved = true;
        }
        if (!moved) return;
        mesh.RecalculateNormals();
        mesh.MarkChanged();
        Dents++;
    }

    /// <summary>
    /// Remembers the body as built, which every dent is measured from: as soon as damage is switched on, so that the
    /// first hard knock of a race copies nothing. A body given a new mesh since is remembered again at its first dent.
    /// </summary>
    private void KeepPristine(Mesh mesh)
    {
        if (ReferenceEquals(mesh, _dentedMesh)) return;
        _dentedMesh = mesh;
        _pristine = (Vector3[])mesh.Vertices.Clone();
    }

    /// <summary>Puts every dent back, as after a repair.</summary>
    public void RepairBody()
    {
        if (_dentedMesh is null || _pristine is null) return;
        Array.Copy(_pristine, _dentedMesh.Vertices, _pristine.Length);
        _dentedMesh.RecalculateNormals();
        _dentedMesh.MarkChanged();
        Dents = 0;
    }
}
