using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace TowerRunner.Engine.Physics;

/// <summary>
/// A convex shape placed in its body's space by a turn and a shift (never a scale: sizes are built in).
/// Keeps its turn as a quaternion, so boxing it where its body stands costs no conversion each step.
/// </summary>
internal sealed class ColliderShape : TransformedShape, IColliderShape
{
    private readonly JQuaternion _turn;
    private readonly JVector _shift;
    private readonly bool _rigid;
    private readonly JVector _half;
    private readonly bool _box;

    public ColliderShape(Collider collider, RigidBodyShape shape, JVector translation, JMatrix rotation)
        : base(shape, in translation, in rotation)
    {
        Collider = collider;
        _rigid = MathHelper.IsRotationMatrix(rotation);
        _turn = JQuaternion.CreateFromMatrix(rotation);
        _shift = translation;
        if (shape is BoxShape b)
        {
            _box = true;
            _half = b.Size * 0.5f;
        }
    }

    public Collider Collider { get; }

    /// <summary>The world box at a placement of the carrying body: the same box Jitter's own method gives.</summary>
    public void BoxAt(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        if (!_rigid) { CalculateBoundingBox(orientation, position, out box); return; }
        OriginalShape.CalculateBoundingBox(orientation * _turn, JVector.Transform(_shift, orientation) + position, out box);
    }

    /// <summary>The shape's centre in the world at a placement of its body (a convex shape holds its centre).</summary>
    public JVector CentreAt(in JQuaternion orientation, in JVector position)
    {
        GetCenter(out var c);
        return JVector.Transform(c, orientation) + position;
    }

    /// <summary>
    /// Whether <paramref name="point"/> lies inside this box, clear of its faces by a millimetre, with the body at
    /// the given placement; false for any other shape. A convex shape whose centre is inside a box overlaps it.
    /// </summary>
    public bool HoldsWell(in JVector point, in JQuaternion orientation, in JVector position)
    {
        if (!_box || !_rigid) return false;
        const float Clear = 1e-3f;
        var turn = orientation * _turn;
        var centre = JVector.Transform(_shift, orientation) + position;
        var local = JVector.ConjugatedTransform(point - centre, turn);
        return MathF.Abs(local.X) < _half.X - Clear && MathF.Abs(local.Y) < _half.Y - Clear && MathF.Abs(local.Z) < _half.Z - Clear;
    }
}
