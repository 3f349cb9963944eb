using System.Numerics;
using Edgewise.Engine.Physics;
using Edgewise.Engine.Scenes;
using Edgewise.Game.Run;

namespace Edgewise.Game.Autoplay;

/// <summary>
/// What a bot sees of a level's traps: it gathers them once per scene and tells whether one stands in the knife's
/// way just ahead. Shared by the headless bot and the desktop's autoplay, so both wait at the same moments.
/// </summary>
public sealed class TrapWatch
{
    /// <summary>How far ahead of the knife's box (world units) a trap makes the bot wait.</summary>
    public const float LookAhead = 1.2f;

    /// <summary>Clearance (world units) the bot keeps from a trap's surface.</summary>
    public const float Clearance = 0.3f;

    private readonly List<Collider> _scratch = new();
    private readonly List<Collider> _traps = new();

    /// <summary>Takes the traps of a newly loaded scene, switched-off ones included (they may come on later).</summary>
    public void Gather(Scene scene)
    {
        _traps.Clear();
        scene.FindComponents(_scratch, includeInactive: true);
        for (int i = 0; i < _scratch.Count; i++)
            if (_scratch[i].SceneObject.CompareTag(Slicer.TrapTag)) _traps.Add(_scratch[i]);
        _scratch.Clear();
    }

    // Points of the knife's path from its front edge to the look-ahead, at three heights of the blade.
    public bool TrapAhead(Transform knife)
    {
        for (int i = 0; i < _traps.Count; i++)
        {
            var trap = _traps[i];
            if (trap.IsDestroyed || !trap.IsActiveAndEnabled) continue;
            for (float z = 0.4f; z <= 0.5f + LookAhead; z += 0.2f)
            {
                for (float y = 0.15f; y < 1.1f; y += 0.4f)
                {
                    var p = knife.TransformPoint(new Vector3(0f, y, z));
                    if (Vector3.DistanceSquared(trap.ClosestPoint(p), p) < Clearance * Clearance) return true;
                }
            }
        }
        return false;
    }
}
