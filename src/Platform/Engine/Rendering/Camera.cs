using System.Numerics;

namespace RivalRoads.Platform.Engine;

/// <summary>A perspective view from its object's pose. The enabled camera with the highest <see cref="Depth"/> draws the world.</summary>
public sealed class Camera : Component
{
    private float _fieldOfView = 60f;
    private float _farClip = 1000f;

    /// <summary>Vertical field of view in degrees, 1..179.</summary>
    public float FieldOfView { get => _fieldOfView; set => _fieldOfView = float.IsFinite(value) ? Math.Clamp(value, 1f, 179f) : 60f; }
    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get => _farClip; set => _farClip = float.IsFinite(value) ? Math.Max(value, NearClip + 1f) : 1000f; }
    public int Depth { get; set; }
    public Color? ClearColor { get; set; }

    protected internal override void Awake() => Render.Register(this);
    protected internal override void OnDestroy() => Render.Unregister(this);

    /// <summary>
    /// World to view, as the window draws it (row vectors): x to the screen's right, y up, and the camera looking down
    /// −z. The world is left-handed (x right, y up, z forward), so the view mirrors z; a right-handed look-at would
    /// mirror x instead and put everything on the wrong side of the screen.
    /// </summary>
    public Matrix4x4 ViewMatrix() =>
        Matrix4x4.CreateTranslation(-Transform.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(Transform.Rotation))
        * Matrix4x4.CreateScale(1f, 1f, -1f);
}

public enum LightKind { Directional }

/// <summary>A light; the game uses one directional sun per environment, chosen through <see cref="RenderSettings.Sun"/>.</summary>
public sealed class Light : Component
{
    public LightKind Kind { get; set; } = LightKind.Directional;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    /// <summary>The direction the light travels: its object's forward.</summary>
    public Vector3 Direction => Transform.Forward;

    protected internal override void Awake() => Render.Register(this);
    protected internal override void OnDestroy() => Render.Unregister(this);
}
