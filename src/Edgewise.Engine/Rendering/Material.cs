using Edgewise.Engine.Assets;
using Edgewise.Engine.Mathematics;

namespace Edgewise.Engine.Rendering;

/// <summary>
/// How a surface looks: base colour, optional texture, the shader the desktop picks by name, and named float
/// parameters that shader reads. Shared materials are settings assets
/// (<c>{ "asset": "settings/materials/apple.json" }</c>); a renderer copies them the first time game code asks
/// for its own <see cref="Renderer.Material"/>, so one object's fade never bleeds into its neighbours.
/// Everything is drawn without shadows.
/// </summary>
public sealed class Material
{
    public string name = "Material";

    /// <summary>The shader the desktop uses: "lit" (default), "unlit", or a named effect such as "colorLerp".</summary>
    public string shader = "lit";

    /// <summary>Base colour, multiplied with the texture (straight alpha; below 1 draws blended).</summary>
    public Color color = Color.White;

    /// <summary>Added to the lit colour; black for none.</summary>
    public Color emission = Color.Black;

    /// <summary>Optional picture, multiplied with <see cref="color"/>.</summary>
    public Sprite? texture;

    /// <summary>Named float parameters; read and written through <see cref="SetFloat"/> and <see cref="GetFloat"/>.</summary>
    public List<MaterialFloat> floats = new();

    public Material() { }

    /// <summary>A copy of <paramref name="source"/> that can change on its own.</summary>
    public Material(Material source)
    {
        name = source.name + " (Instance)";
        shader = source.shader;
        color = source.color;
        emission = source.emission;
        texture = source.texture;
        floats = new List<MaterialFloat>(source.floats);
        Source = source;
    }

    /// <summary>The shared material this instance was copied from; null for a shared material itself.</summary>
    public Material? Source { get; }

    public bool IsInstance => Source != null;

    public bool Unlit => shader == "unlit";

    /// <summary>Sets a float parameter; adding a new name allocates once, later writes do not.</summary>
    public void SetFloat(string parameter, float value)
    {
        int i = IndexOf(parameter);
        if (i >= 0) floats[i] = new MaterialFloat(floats[i].name, value);
        else floats.Add(new MaterialFloat(parameter, value));
    }

    /// <summary>The float parameter's value, or 0 when the material has none of that name.</summary>
    public float GetFloat(string parameter)
    {
        int i = IndexOf(parameter);
        return i >= 0 ? floats[i].value : 0f;
    }

    public bool HasFloat(string parameter) => IndexOf(parameter) >= 0;

    private int IndexOf(string parameter)
    {
        for (int i = 0; i < floats.Count; i++)
            if (string.Equals(floats[i].name, parameter, StringComparison.Ordinal)) return i;
        return -1;
    }

    public override string ToString() => name;
}
