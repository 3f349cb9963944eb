using System.Numerics;
using Edgewise.Engine.Scenes;

namespace Edgewise.Game.Knives;

/// <summary>The landing pillow of the finish: once the knife lands on it, it keeps its distance to the knife's bone and moves with it.</summary>
public sealed class PillowAnimationHelper : Component
{
    public Transform knifeBone = null!;
    public Vector3 offset;
    public bool isSticked;

    public void Stick()
    {
        offset = knifeBone.Position - Transform.Position;
        isSticked = true;
    }

    protected override void Update()
    {
        if (isSticked) Transform.Position = knifeBone.Position - offset;
    }
}
