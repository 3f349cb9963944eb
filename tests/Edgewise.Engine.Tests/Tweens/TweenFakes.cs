using System.Numerics;
using Edgewise.Engine.Scenes;

namespace Edgewise.Engine.Tests.Tweens;

/// <summary>An image-like component with an opacity.</summary>
public sealed class FakeImage : Component, IFadeable
{
    public float Opacity { get; set; } = 1f;
}

/// <summary>A body that records the physics moves it was asked for and applies them as the next step would.</summary>
public sealed class FakeBody : Component, IMovable
{
    public readonly List<Vector3> positionMoves = new();
    public readonly List<Quaternion> rotationMoves = new();

    public Vector3 Position => Transform.Position;
    public Quaternion Rotation => Transform.Rotation;

    public void MovePosition(Vector3 position) => positionMoves.Add(position);
    public void MoveRotation(Quaternion rotation) => rotationMoves.Add(rotation);

    protected internal override void FixedUpdate()
    {
        if (positionMoves.Count > 0) Transform.Position = positionMoves[^1];
        if (rotationMoves.Count > 0) Transform.Rotation = rotationMoves[^1];
    }
}
