namespace Edgewise.Engine.Rendering;

/// <summary>One named float parameter of a material ("_LerpValue" and friends), as content writes it.</summary>
public struct MaterialFloat
{
    public string name;
    public float value;

    public MaterialFloat(string name, float value)
    {
        this.name = name;
        this.value = value;
    }
}
