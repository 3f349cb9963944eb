using System.Numerics;
using Edgewise.Engine.Content;
using Edgewise.Engine.Physics;
using Edgewise.Engine.Scenes;
using Edgewise.Engine.Tweens;

namespace Edgewise.Game.Obstacles;

/// <summary>
/// A trap that travels its legs from anchor to anchor for the whole level, turning as it goes, pushed through
/// the physics so the knife's trigger still meets it on the way. The path loops from its start again.
/// </summary>
public sealed class MovedTrap : Component
{
    /// <summary>One leg of the path: a wait, then a move to the anchor with a turn alongside.</summary>
    public sealed class AnchorData : IContentLoaded
    {
        /// <summary>Where the leg ends; read once, when the trap wakes.</summary>
        public Transform anchor = null!;

        public float idleTime;

        /// <summary>Seconds of the move and of the turn.</summary>
        public float moveTime;

        /// <summary>Quarter turns about x, y and z during the leg.</summary>
        public Vector3 rotating;

        public Ease moveEase;
        public Ease rotateEase;

        public void OnContentLoaded()
        {
            if (!(idleTime >= 0f)) throw new ContentProblem("idleTime must be >= 0");
            if (!(moveTime >= 0f)) throw new ContentProblem("moveTime must be >= 0");
            if (rotating.X != MathF.Round(rotating.X) || rotating.Y != MathF.Round(rotating.Y) || rotating.Z != MathF.Round(rotating.Z))
                throw new ContentProblem("rotating must be whole quarter turns");
        }
    }

    public AnchorData[] anchors = Array.Empty<AnchorData>();

    public Rigidbody rigidbody = null!;

    private Sequence _path;

    protected override void Awake()
    {
        rigidbody = GetComponent<Rigidbody>() ?? throw new InvalidOperationException($"MovedTrap on \"{Transform.Path}\" needs a Rigidbody on its object");
        var path = Sequence.Create();
        for (int i = 0; i < anchors.Length; i++)
        {
            var leg = anchors[i];
            var target = (leg.anchor ?? throw new InvalidOperationException($"MovedTrap on \"{Transform.Path}\": anchors[{i}] has no anchor")).Position;
            var turn = leg.rotating * 90f;
            path.AppendInterval(leg.idleTime);
            path.Append(rigidbody.DoMove(target, leg.moveTime).SetEase(leg.moveEase));
            path.Join(rigidbody.DoRotate(turn, leg.moveTime).SetRelative().SetEase(leg.rotateEase));
        }
        // By the physics step, so the knife meets the trap at the same step whatever the frame rate.
        _path = path.SetLoops(-1).SetPhysicsStep().SetLink(this);
    }

    protected override void OnDestroy() => _path.Kill();
}
