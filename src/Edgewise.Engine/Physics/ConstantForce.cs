using System.Numerics;
using Edgewise.Engine.Scenes;

namespace Edgewise.Engine.Physics;

/// <summary>
/// Pushes the rigid body on the same object every physics step (in <c>FixedUpdate</c>, before integration):
/// <see cref="force"/> and <see cref="torque"/> in world axes, the relative ones in the object's own axes.
/// Forces in newtons, torques in newton-metres.
/// </summary>
public sealed class ConstantForce : Component
{
    public Vector3 force;
    public Vector3 relativeForce;
    public Vector3 torque;
    public Vector3 relativeTorque;

    private Rigidbody? _body;

    protected internal override void Awake() => _body = GetComponent<Rigidbody>();

    protected internal override void FixedUpdate()
    {
        _body ??= GetComponent<Rigidbody>();
        if (_body == null || !_body.IsActiveAndEnabled) return;
        var turn = Transform.Rotation;
        if (force != Vector3.Zero || relativeForce != Vector3.Zero)
            _body.AddForce(force + Vector3.Transform(relativeForce, turn));
        if (torque != Vector3.Zero || relativeTorque != Vector3.Zero)
            _body.AddTorque(torque + Vector3.Transform(relativeTorque, turn));
    }
}
