using System.Numerics;

namespace Edgewise.Engine.Physics;

public sealed partial class Rigidbody
{
    // What the mass layout was last made from. Every step asks for it, and it only changes when the collider, its
    // centre or size, the scale above it or the mass does; the inputs are compared bit for bit, so a kept layout is
    // exactly the one that making it again would give.
    private Collider? _massFrom;
    private Vector3 _massScale, _massCenter, _massExtent;
    private float _massOf;
    private bool _massNone;

    /// <summary>Where the mass sits and how it resists turning, from the first collider on this object.</summary>
    internal void RefreshMass()
    {
        var c = MassCollider();
        if (c != null)
        {
            var scale = c.Transform.LossyScale;
            c.MassInputs(out var center, out var extent);
            if (!_massNone && ReferenceEquals(c, _massFrom) && Same(scale, _massScale) && Same(center, _massCenter) &&
                Same(extent, _massExtent) && Same(mass, _massOf))
                return;
            LocalCenterOfMass = c.ScaledCenter;
            InverseInertia = Vector3.One / (c.InertiaPerMass * mass);
            _massFrom = c;
            _massScale = scale;
            _massCenter = center;
            _massExtent = extent;
            _massOf = mass;
            _massNone = false;
            return;
        }
        _massFrom = null;
        _massNone = true;
        LocalCenterOfMass = Vector3.Zero;
        // A ball of half a unit across.
        InverseInertia = new Vector3(1f / (0.1f * mass));
    }

    // Which collider is the first enabled one on this object changes only with the object's components: one added,
    // removed, switched on or off or destroyed, each of which stamps this object (EngineRuntime.StructureChanged).
    // The look through the components is kept until then.
    private int _massColliderEpoch = -1;
    private Collider? _massCollider;

    private Collider? MassCollider()
    {
        if (_massColliderEpoch >= 0 && SceneObject.StructureStamp < _massColliderEpoch) return _massCollider;
        Collider? found = null;
        var comps = SceneObject.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Collider c && c.Enabled && !c.IsDestroyed)
            {
                found = c;
                break;
            }
        }
        _massCollider = found;
        _massColliderEpoch = Runtime.NoteStructure();
        return found;
    }

    // The centre of mass and the inverse inertia in world axes for the pose of this step, made once per step
    // because the contact pass asks for them for every point in every iteration. The inverse inertia is made at the
    // contact pass's first ask, from the pose and mass layout the step left: most bodies of a step (pieces in the
    // air) touch nothing and never ask.
    internal Vector3 StepCenterOfMass;

    internal Matrix4x4 StepInverseInertia
    {
        get
        {
            if (_inertiaDue) MakeStepInverseInertia();
            return _stepInverseInertia;
        }
    }

    private Matrix4x4 _stepInverseInertia = Matrix4x4.Identity;
    private bool _inertiaDue;

    // What the world inverse inertia is made from: a body that does not turn (resting, or a kinematic one that
    // only slides) keeps it from step to step.
    private Quaternion _inertiaRotation;
    private Vector3 _inertiaOf;
    private bool _inertiaMade;

    private void CacheStepMass()
    {
        StepCenterOfMass = StepPosition + Vector3.Transform(LocalCenterOfMass, StepRotation);
        CacheStepInertia();
    }

    // The integration of a moving body has the turned centre of mass at hand and sets the centre itself.
    private void CacheStepInertia()
    {
        if (_inertiaMade && Same(StepRotation, _inertiaRotation) && Same(InverseInertia, _inertiaOf)) return;
        _inertiaRotation = StepRotation;
        _inertiaOf = InverseInertia;
        _inertiaMade = true;
        _inertiaDue = true;
    }

    private void MakeStepInverseInertia()
    {
        var r = Matrix4x4.CreateFromQuaternion(_inertiaRotation);
        var scaled = r;
        var inverse = _inertiaOf;
        scaled.M11 *= inverse.X; scaled.M12 *= inverse.X; scaled.M13 *= inverse.X;
        scaled.M21 *= inverse.Y; scaled.M22 *= inverse.Y; scaled.M23 *= inverse.Y;
        scaled.M31 *= inverse.Z; scaled.M32 *= inverse.Z; scaled.M33 *= inverse.Z;
        // Row vectors: v × Rᵀ takes world to body axes, × diag scales, × R takes it back.
        _stepInverseInertia = Matrix4x4.Transpose(r) * scaled;
        _inertiaDue = false;
    }

    // Bit for bit: 0 and -0 differ and a NaN equals itself, as the results made from them would.
    private static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    private static bool Same(Vector3 a, Vector3 b) => Same(a.X, b.X) && Same(a.Y, b.Y) && Same(a.Z, b.Z);

    private static bool Same(Quaternion a, Quaternion b) => Same(a.X, b.X) && Same(a.Y, b.Y) && Same(a.Z, b.Z) && Same(a.W, b.W);
}
