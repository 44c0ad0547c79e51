using System.Numerics;

namespace RivalRoads.Platform.Engine;

/// <summary>
/// Position, rotation and scale of a scene object, relative to its parent, with the ordered list of children.
/// World values are derived from the parent chain and kept until this transform or a parent changes: the renderer,
/// the physics and the game scripts read the same poses many times a frame, and a car's parts would otherwise rebuild
/// the car's matrix for each of them.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    // The world matrix and rotation as last worked out; cleared by every change here or up the parent chain.
    private Matrix4x4 _world;
    private Quaternion _worldRotation;
    private bool _worldKnown;
    private bool _worldRotationKnown;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }
    public Transform? Parent { get; private set; }
    public int ChildCount => _children.Count;
    public IReadOnlyList<Transform> Children => _children;

    /// <summary>Bumped on every change of this transform or of a parent; renderers and physics use it to skip work.</summary>
    public int Version { get; private set; }

    public Vector3 LocalPosition { get => _localPosition; set { _localPosition = value; Touch(); } }
    public Quaternion LocalRotation { get => _localRotation; set { _localRotation = Quaternion.Normalize(value); Touch(); } }
    public Vector3 LocalScale { get => _localScale; set { _localScale = value; Touch(); } }

    /// <summary>Local rotation as Euler angles in degrees (X pitch, Y yaw, Z roll, applied Z, X, Y).</summary>
    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(_localRotation);
        set => LocalRotation = Rotations.FromEuler(value);
    }

    public Vector3 Position
    {
        get => Parent is null ? _localPosition : Vector3.Transform(_localPosition, Parent.LocalToWorld);
        set
        {
            if (Parent is null) LocalPosition = value;
            else
            {
                Matrix4x4.Invert(Parent.LocalToWorld, out var inv);
                LocalPosition = Vector3.Transform(value, inv);
            }
        }
    }

    public Quaternion Rotation
    {
        get
        {
            if (Parent is null) return _localRotation;
            if (!_worldRotationKnown)
            {
                _worldRotation = Quaternion.Normalize(Parent.Rotation * _localRotation);
                _worldRotationKnown = true;
            }
            return _worldRotation;
        }
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.FromEuler(value);
    }

    /// <summary>Scale in world space, ignoring rotation skew (our scenes never shear).</summary>
    public Vector3 LossyScale => Parent is null ? _localScale : _localScale * Parent.LossyScale;

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);

    /// <summary>Row-vector matrix (System.Numerics convention): v_world = v_local * LocalToWorld.</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (!_worldKnown)
            {
                _world = Parent is null ? LocalMatrix : LocalMatrix * Parent.LocalToWorld;
                _worldKnown = true;
            }
            return _world;
        }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Transform GetChild(int index)
    {
        if ((uint)index >= (uint)_children.Count)
            throw new ArgumentOutOfRangeException(nameof(index), $"'{SceneObject.Name}' has {_children.Count} children, asked for {index}");
        return _children[index];
    }

    public int GetSiblingIndex() => Parent?._children.IndexOf(this) ?? SceneObject.Engine.RootIndexOf(SceneObject);

    /// <summary>Finds a direct child by name, or by a slash path of names ("Canvas/Panel/Ok").</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t._children)
                if (c.SceneObject.Name == part) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.Parent)
            if (t == other) return true;
        return false;
    }

    /// <summary>
    /// Moves this transform under <paramref name="parent"/> (null: to the top level), appended as the last child.
    /// With <paramref name="keepWorld"/> the world pose is kept, otherwise the local values are.
    /// Activation follows the new parent: switching on or off runs the usual callbacks.
    /// </summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (parent == Parent) return;
        if (parent is not null && parent.IsChildOf(this))
            throw new InvalidOperationException($"cannot parent '{SceneObject.Name}' under its own descendant '{parent.SceneObject.Name}'");
        var wasActive = SceneObject.ActiveInHierarchy;
        var pos = Position; var rot = Rotation; var scale = LossyScale;
        Parent?._children.Remove(this);
        if (Parent is null) SceneObject.Engine.RemoveRoot(SceneObject);
        Parent = parent;
        if (parent is null) SceneObject.Engine.AddRoot(SceneObject);
        else parent._children.Add(this);
        if (keepWorld)
        {
            Position = pos;
            Rotation = rot;
            var ps = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
        }
        Touch();
        SceneObject.OnHierarchyActivationChanged(wasActive);
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(LocalToWorld, out var inv);
        return Vector3.Transform(world, inv);
    }
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public void LookAt(Vector3 target, Vector3? up = null)
    {
        var dir = target - Position;
        if (dir.LengthSquared() < 1e-10f) return;
        Rotation = Rotations.LookRotation(Vector3.Normalize(dir), up ?? Vector3.UnitY);
    }

    public void Translate(Vector3 delta) => Position += delta;

    internal void AddChildDuringBuild(Transform child)
    {
        child.Parent = this;
        _children.Add(child);
        child.ForgetWorld();
    }

    internal void DetachForDestroy()
    {
        Parent?._children.Remove(this);
        Parent = null;
        ForgetWorld();
    }

    /// <summary>Sets the local position and rotation with one change, as a physics step moving a body does.</summary>
    internal void SetLocalPose(Vector3 position, Quaternion rotation)
    {
        _localPosition = position;
        _localRotation = Quaternion.Normalize(rotation);
        Touch();
    }

    private void Touch()
    {
        Version++;
        _worldKnown = false;
        _worldRotationKnown = false;
        foreach (var c in _children) c.Touch();
    }

    /// <summary>Drops the remembered world values here and below, for a new parent that is not a change of pose.</summary>
    private void ForgetWorld()
    {
        _worldKnown = false;
        _worldRotationKnown = false;
        foreach (var c in _children) c.ForgetWorld();
    }

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-8f ? a : a / b;
}
