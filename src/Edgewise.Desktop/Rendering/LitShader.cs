/*
 * Builds one of the two GLSL programs of LitShaderSource, with a raylib material that draws with
 * it, and feeds the program its uniforms. The constructor looks the fixed locations up once; after
 * that SetScene sends what a whole frame shares, while SetUnlit and SetEmission may be called
 * between draws and skip a value the program already holds. That skipping holds only while those
 * two uniforms are written nowhere else. Material floats go by name through ParamLocation and then
 * SetFloat, and a location of -1 means the program has no such uniform.
 */
using Edgewise.Engine.Scenes;
using System.Numerics;
using Edgewise.Engine.Rendering;
using Raylib_cs;
using Material = Raylib_cs.Material;

namespace Edgewise.Desktop.Rendering;

/// <summary>One compiled lit+fog program (plain or instanced) and its uniform locations.</summary>
public sealed unsafe class LitShader : IDisposable
{
    private readonly int _lightDir, _lightColor, _ambient, _viewPos, _fogOn, _fogStart, _fogEnd, _fogColor;
    private readonly Dictionary<string, int> _paramLocations = new(StringComparer.Ordinal);

    /// <summary>
    /// Needs raylib's window, and with it the OpenGL context, to be open already.
    /// </summary>
    public LitShader(bool instanced)
    {
        Instanced = instanced;
        Shader = instanced
            ? Raylib.LoadShaderFromMemory(LitShaderSource.InstancedVertex, LitShaderSource.InstancedFragment)
            : Raylib.LoadShaderFromMemory(LitShaderSource.Vertex, LitShaderSource.Fragment);
        if (instanced)
        {
            // raylib's instanced draw takes the per-instance matrix attribute from the model
            // matrix slot, so without this the transforms would not reach instanceTransform.
            Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
            InstanceColors = Raylib.GetShaderLocation(Shader, "instColors");
        }
        _lightDir = Raylib.GetShaderLocation(Shader, "lightDir");
        _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        _ambient = Raylib.GetShaderLocation(Shader, "ambient");
        _viewPos = Raylib.GetShaderLocation(Shader, "viewPos");
        _fogOn = Raylib.GetShaderLocation(Shader, "fogOn");
        _fogStart = Raylib.GetShaderLocation(Shader, "fogStart");
        _fogEnd = Raylib.GetShaderLocation(Shader, "fogEnd");
        _fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        Emission = Raylib.GetShaderLocation(Shader, "emission");
        Unlit = Raylib.GetShaderLocation(Shader, "unlit");
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = Shader;
    }

    public Shader Shader;
    public Material Material;
    public bool Instanced { get; }
    /// <summary>
    /// Stays -1 in the plain program, which has no instColors.
    /// </summary>
    public int InstanceColors { get; } = -1;
    public int Emission { get; }
    public int Unlit { get; }
    /// <summary>
    /// Neither 0 nor 1, so the first SetUnlit sends its value whichever it is.
    /// </summary>
    private int _unlitNow = -1;
    /// <summary>
    /// Unequal to any colour without negative channels, so the first such colour is sent, black
    /// included.
    /// </summary>
    private Vector3 _emissionNow = new(-1f);

    /// <summary>Switches between lit and unlit shading; sets the uniform only when it changes.</summary>
    public void SetUnlit(bool unlit)
    {
        int v = unlit ? 1 : 0;
        if (v == _unlitNow) return;
        _unlitNow = v;
        Raylib.SetShaderValue(Shader, Unlit, v, ShaderUniformDataType.Int);
    }

    /// <summary>The emission colour added after lighting; set only when it changes.</summary>
    public void SetEmission(Vector3 rgb)
    {
        // The instanced fragment shader has no emission uniform, so there the location is -1 and
        // the call does nothing.
        if (Emission < 0 || rgb == _emissionNow) return;
        _emissionNow = rgb;
        Raylib.SetShaderValue(Shader, Emission, rgb, ShaderUniformDataType.Vec3);
    }

    /// <summary>
    /// raylib hands back its default shader when a program fails to build, so a non-zero id alone
    /// does not prove success.
    /// </summary>
    public bool IsValid => Shader.Id != 0 && Shader.Id != Rlgl.GetShaderIdDefault();

    /// <summary>Once per frame: the scene's light and fog, and the camera position for fog distance.</summary>
    public void SetScene(RenderSettings s, Vector3 cameraPosition)
    {
        // Normalising a zero vector gives NaN, so a direction shorter than about 0.000001 becomes
        // straight down; (0, -2, 0) becomes (0, -1, 0).
        var dir = s.lightDirection.LengthSquared() > 1e-12f ? Vector3.Normalize(s.lightDirection) : -Vector3.UnitY;
        Raylib.SetShaderValue(Shader, _lightDir, dir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _lightColor, Rgb(s.lightColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _ambient, Rgb(s.ambientColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _viewPos, cameraPosition, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogOn, s.fog ? 1 : 0, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(Shader, _fogStart, s.fogStartDistance, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, _fogEnd, s.fogEndDistance, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, _fogColor, Rgb(s.fogColor), ShaderUniformDataType.Vec3);
    }

    /// <summary>The uniform of a material float parameter, looked up once per name; -1 when the shader has none.</summary>
    public int ParamLocation(string name)
    {
        if (_paramLocations.TryGetValue(name, out int loc)) return loc;
        loc = Raylib.GetShaderLocation(Shader, name);
        // A miss is stored as well, so a name the shader lacks is also looked up only once.
        _paramLocations[name] = loc;
        return loc;
    }

    public void SetFloat(int location, float value)
    {
        if (location >= 0) Raylib.SetShaderValue(Shader, location, value, ShaderUniformDataType.Float);
    }

    /// <summary>raylib's 1x1 white texture, which stands in when a material has no picture.</summary>
    public static Texture2D WhiteTexture => new()
    {
        Id = Rlgl.GetTextureIdDefault(),
        Width = 1,
        Height = 1,
        Mipmaps = 1,
        Format = PixelFormat.UncompressedR8G8B8A8,
    };

    internal static Vector3 Rgb(Edgewise.Engine.Mathematics.Color c) => new(c.r, c.g, c.b);

    public void Dispose()
    {
        // The material's shader is ours and unloaded here; its maps are raylib's default allocation.
        Material.Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        // UnloadMaterial deletes map textures other than raylib's default one, so a picture left
        // here by a draw would be deleted while others may still use it.
        Material.Maps[(int)MaterialMapIndex.Albedo].Texture = WhiteTexture;
        Raylib.UnloadMaterial(Material);
        Raylib.UnloadShader(Shader);
    }
}
