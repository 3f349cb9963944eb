using Edgewise.Engine.Events;
using Edgewise.Engine.Physics;
using Edgewise.Engine.Scenes;
using Edgewise.Engine.Services;

namespace Edgewise.Game.Run;

/// <summary>Reports when the knife's body enters this object's trigger volume.</summary>
public sealed class KnifeCollideHandler : Component
{
    public const string PlayerTag = "Player";

    public GameEvent onKnifeCollide = new();

    protected override void OnTriggerEnter(Collider other)
    {
        // Only a body counts: a bare collider tagged as the player is scenery, not the knife.
        var body = other.AttachedRigidbody;
        if (body == null || !body.SceneObject.CompareTag(PlayerTag)) return;
        onKnifeCollide.Invoke();
        Log.Info("Collider Player");
    }
}
