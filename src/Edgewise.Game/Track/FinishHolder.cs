using Edgewise.Engine.Mathematics;
using Edgewise.Engine.Scenes;
using Edgewise.Engine.Splines;

namespace Edgewise.Game.Track;

/// <summary>Stands an object a set distance before the last node of the track, facing along it. Wired in content.</summary>
public sealed class FinishHolder : Component
{
    public Spline spline = null!;

    /// <summary>World units back from the last node.</summary>
    public float distanceFromEnd;

    public void SetPosition()
    {
        var last = spline.LastNode;
        var forward = last.Heading;
        Transform.Rotation = MathUtil.LookRotation(forward);
        Transform.Position = last.position + spline.Transform.Position - forward * distanceFromEnd;
    }
}
