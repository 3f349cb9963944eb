namespace Edgewise.Engine.Rendering;

/// <summary>Whether live particles ride with the effect's object (Local) or stay where they were born (World).</summary>
public enum ParticleSimulationSpace
{
    Local,
    World,
}
