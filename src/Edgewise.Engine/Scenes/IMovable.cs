using System.Numerics;

namespace Edgewise.Engine.Scenes;

/// <summary>
/// A body that is moved through the physics (a rigid body): tweens hand it the pose for this frame and the
/// next physics step carries it there, so contacts along the way still count. World units and rotations.
/// </summary>
public interface IMovable
{
    /// <summary>World position of the body now.</summary>
    Vector3 Position { get; }

    /// <summary>World rotation of the body now.</summary>
    Quaternion Rotation { get; }

    /// <summary>Asks the body to be at <paramref name="position"/> (world) after the next physics step.</summary>
    void MovePosition(Vector3 position);

    /// <summary>Asks the body to face <paramref name="rotation"/> (world) after the next physics step.</summary>
    void MoveRotation(Quaternion rotation);
}
