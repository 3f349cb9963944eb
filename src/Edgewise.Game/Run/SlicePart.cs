using Edgewise.Engine.Physics;

namespace Edgewise.Game.Run;

/// <summary>One piece of a sliceable object, thrown apart when the object is cut through.</summary>
public sealed class SlicePart
{
    public Rigidbody part = null!;
}
