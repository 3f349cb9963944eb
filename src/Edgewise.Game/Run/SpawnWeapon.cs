using Edgewise.Engine.Scenes;

namespace Edgewise.Game.Run;

/// <summary>Two debug controls that switch the knife model.</summary>
public sealed class SpawnWeapon : Component
{
    public Slicer slicer = null!;

    public void Knife() => slicer.SetKnife(0);

    public void Knifetana() => slicer.SetKnife(1);
}
