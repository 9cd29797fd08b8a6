using System.Numerics;

namespace TowerRunner.Engine.Core;

/// <summary>
/// Placement of a scene object: local position, rotation and scale under an optional parent.
/// World values follow the parent chain and are cached until something above them moves.
/// Axes: +Y up, +Z forward, +X right when looking forward.
/// Conventions (System.Numerics, row vectors): world rotation = parent × local, so
/// <c>Vector3.Transform(v, Rotation)</c> applies the local turn first; world matrix = local × parent's.
/// </summary>
public sealed class Node
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Node? _parent;
    private readonly List<Node> _children = new();

    private Matrix4x4 _world = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private bool _dirty = true;

    internal Node(GameObject owner) => GameObject = owner;

    public GameObject GameObject { get; }
    public Node? Parent => _parent;
    public IReadOnlyList<Node> Children => _children;

    /// <summary>Makes room for <paramref name="count"/> children, so that parenting that many in later makes no garbage.</summary>
    public void ReserveChildren(int count) => _children.EnsureCapacity(count);

    /// <summary>Bumped whenever this node's world placement may have changed (its own set or an ancestor's).</summary>
    public int Version { get; private set; }

    /// <summary>Bumped only by direct writes to this node; physics uses it to tell teleports from its own write-back.</summary>
    internal int DirectVersion { get; private set; }

    /// <summary>
    /// The physics world with a body or collider on this node: each move of the node (its own or an ancestor's)
    /// is reported to it once, until it has looked at the node again, so it never scans what did not move.
    /// </summary>
    internal Physics.PhysicsWorld? Watcher;
    internal int WatchCount;
    internal bool MoveQueued;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; Touch(); }
    }

    /// <summary>Normalised on write; a zero (default) quaternion reads as no rotation rather than poisoning the tree.</summary>
    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = SafeNormalize(value); Touch(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; Touch(); }
    }

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);

    /// <summary>Local-to-world matrix (row-vector convention: world = local × matrix).</summary>
    public Matrix4x4 WorldMatrix
    {
        get { Refresh(); return _world; }
    }

    public Vector3 Position
    {
        get { Refresh(); return _world.Translation; }
        set => LocalPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get { Refresh(); return _worldRotation; }
        set
        {
            var q = SafeNormalize(value);
            LocalRotation = _parent == null ? q : Quaternion.Inverse(_parent.Rotation) * q;
        }
    }

    /// <summary>World scale, ignoring skew.</summary>
    public Vector3 LossyScale => _parent == null ? _localScale : _parent.LossyScale * _localScale;

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set
        {
            if (value.LengthSquared() < 1e-12f) return;
            Rotation = Mathx.LookRotation(value, Vector3.UnitY);
        }
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Turns the node so that forward is <paramref name="forward"/> and up is as close to <paramref name="up"/> as possible.</summary>
    public void LookAlong(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f) return;
        Rotation = Mathx.LookRotation(forward, up);
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);

    /// <summary>
    /// World point into this node's local space. Under a zero scale (a pop-in tween starting at 0) the
    /// matrix has no inverse: the flattened axis then maps to 0 instead of NaN.
    /// </summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        if (Matrix4x4.Invert(WorldMatrix, out var inv)) return Vector3.Transform(world, inv);
        var p = _parent == null ? world : _parent.InverseTransformPoint(world);
        var v = Vector3.Transform(p - _localPosition, Quaternion.Inverse(_localRotation));
        return new Vector3(Div(v.X, _localScale.X), Div(v.Y, _localScale.Y), Div(v.Z, _localScale.Z));
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Rotates by Euler angles in degrees about the node's own axes.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = _localRotation * Mathx.Euler(eulerDegrees);

    /// <summary>
    /// Re-parents the node. With <paramref name="keepWorld"/> the world placement stays as it is;
    /// without it the local values stay and the world placement follows the new parent.
    /// </summary>
    public void SetParent(Node? parent, bool keepWorld = true)
    {
        if (parent == _parent) return;
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"'{GameObject.Name}' cannot become a child of its own descendant.");

        Vector3 worldPos = default, worldScale = default;
        Quaternion worldRot = default;
        if (keepWorld)
        {
            worldPos = Position;
            worldRot = Rotation;
            worldScale = LossyScale;
        }

        _parent?._children.Remove(this);
        _parent = parent;
        parent?._children.Add(this);

        if (keepWorld)
        {
            if (parent == null)
            {
                _localPosition = worldPos;
                _localRotation = worldRot;
                _localScale = worldScale;
            }
            else
            {
                _localPosition = parent.InverseTransformPoint(worldPos);
                _localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRot);
                var ps = parent.LossyScale;
                _localScale = new Vector3(DivKeep(worldScale.X, ps.X), DivKeep(worldScale.Y, ps.Y), DivKeep(worldScale.Z, ps.Z));
            }
        }
        Touch();
        GameObject.OnParentChanged();
    }

    // Under a zero-scaled parent any local scale gives the same world scale: keep the value rather than blow it up.
    private static float DivKeep(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? 0f : a / b;

    private static Quaternion SafeNormalize(Quaternion q)
    {
        float l2 = q.LengthSquared();
        return l2 > 1e-20f && float.IsFinite(l2) ? Quaternion.Normalize(q) : Quaternion.Identity;
    }

    /// <summary>A destroyed root leaves its living parent's child list, keeping its last world placement.</summary>
    internal void DetachKeepWorld()
    {
        if (_parent == null) return;
        var pos = Position;
        var rot = Rotation;
        var scale = LossyScale;
        _parent._children.Remove(this);
        _parent = null;
        _localPosition = pos;
        _localRotation = rot;
        _localScale = scale;
        Touch();
    }

    public bool IsChildOf(Node other)
    {
        for (var p = _parent; p != null; p = p._parent)
            if (p == other) return true;
        return false;
    }

    public Node? Find(string name)
    {
        foreach (var c in _children)
            if (c.GameObject.Name == name) return c;
        return null;
    }

    private void Touch()
    {
        DirectVersion++;
        MarkDirty();
    }

    private void MarkDirty()
    {
        Version++;
        if (Watcher != null && !MoveQueued)
        {
            MoveQueued = true;
            Watcher.NodeMoved(this);
        }
        if (_dirty) return; // descendants are already dirty (and a dirty node is always reported when it moves)
        _dirty = true;
        foreach (var c in _children) c.MarkDirty();
    }

    private void Refresh()
    {
        if (!_dirty) return;
        if (_parent == null)
        {
            _world = LocalMatrix;
            _worldRotation = _localRotation;
        }
        else
        {
            _world = LocalMatrix * _parent.WorldMatrix;
            _worldRotation = Quaternion.Normalize(_parent.Rotation * _localRotation);
        }
        _dirty = false;
    }
}
