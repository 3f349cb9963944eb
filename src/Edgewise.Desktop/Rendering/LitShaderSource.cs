/*
 * Holds the GLSL that LitShader compiles: Vertex goes with Fragment, and InstancedVertex with
 * InstancedFragment. Both lit fragment shaders splice in Shared, which declares the common
 * uniforms and the output and does the lighting and fog in shade. LitShader finds uniforms by
 * their names as strings, so a rename here must be made there too, or the lookup gives -1.
 * RadialFragment stands apart and uses none of Shared.
 */
namespace Edgewise.Desktop.Rendering;

/// <summary>
/// GLSL of the lit, fogged surface: one directional light plus ambient, the material colour times the
/// texture times the vertex colour, an emission term, and linear fog by distance from the camera. The
/// instanced variant takes its model matrix from raylib's per-instance attribute and its colour from a uniform
/// array indexed by the instance.
/// </summary>
public static class LitShaderSource
{
    /// <summary>
    /// Sizes the instColors array and also the largest arrays of InstanceArrayPool, so a full
    /// batch's last instance, 255, still has a colour.
    /// </summary>
    public const int MaxInstances = 256;

    /// <summary>
    /// Unlit skips the light but not emission or fog, and fog leaves alpha alone. With fog from 10
    /// to 50, a point 20 away keeps (50 - 20) / 40 = 0.75 of its own colour. The 0.0001 prevents a
    /// division by zero when start and end are equal. lightDir points the way the light travels,
    /// hence the minus.
    /// </summary>
    private const string Shared = @"
uniform sampler2D texture0;
uniform vec3 lightDir;
uniform vec3 lightColor;
uniform vec3 ambient;
uniform vec3 viewPos;
uniform int fogOn;
uniform float fogStart;
uniform float fogEnd;
uniform vec3 fogColor;
uniform int unlit;
out vec4 finalColor;
vec4 shade(vec4 base, vec3 pos, vec3 normal, vec3 emission)
{
    vec3 n = normalize(normal);
    float diffuse = max(dot(n, -lightDir), 0.0);
    vec3 lit = unlit == 1 ? base.rgb : base.rgb * (ambient + lightColor * diffuse);
    lit += emission;
    float f = 1.0;
    if (fogOn == 1) f = clamp((fogEnd - length(viewPos - pos)) / max(fogEnd - fogStart, 0.0001), 0.0, 1.0);
    return vec4(mix(fogColor, lit, f), base.a);
}
";

    /// <summary>
    /// Passes the position on in world space, because shade measures fog distance from viewPos
    /// there.
    /// </summary>
    public const string Vertex = @"#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;
uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;
out vec3 fragPosition;
out vec2 fragTexCoord;
out vec4 fragColor;
out vec3 fragNormal;
void main()
{
    fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
    fragTexCoord = vertexTexCoord;
    fragColor = vertexColor;
    fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
";

    /// <summary>
    /// _LerpValue at 0 drops no pixels, 0.3 drops about three in ten and 1 drops them all. A
    /// uniform keeps its value between draws, so a draw after a dissolving one needs it set back to
    /// 0.
    /// </summary>
    public const string Fragment = @"#version 330
in vec3 fragPosition;
in vec2 fragTexCoord;
in vec4 fragColor;
in vec3 fragNormal;
uniform vec4 colDiffuse;
uniform vec3 emission;
uniform float _LerpValue;
" + Shared + @"
void main()
{
    vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
    if (base.a < 0.01) discard;
    // Fading traps dissolve: a share _LerpValue of the pixels, spread by a fixed noise, is left out.
    if (_LerpValue > 0.0 && fract(sin(dot(floor(gl_FragCoord.xy), vec2(12.9898, 78.233))) * 43758.5453) < _LerpValue) discard;
    finalColor = shade(base, fragPosition, fragNormal, emission);
}
";

    /// <summary>
    /// Not a const, because joining an int into a string is not a constant expression in C#. The
    /// position is already in world space when mvp is applied, so mvp must not hold the instance's
    /// own transform.
    /// </summary>
    public static readonly string InstancedVertex = @"#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;
in mat4 instanceTransform;
uniform mat4 mvp;
uniform vec4 instColors[" + MaxInstances + @"];
out vec3 fragPosition;
out vec2 fragTexCoord;
out vec4 fragColor;
out vec3 fragNormal;
void main()
{
    fragPosition = vec3(instanceTransform * vec4(vertexPosition, 1.0));
    fragTexCoord = vertexTexCoord;
    fragColor = vertexColor * instColors[gl_InstanceID];
    fragNormal = normalize(mat3(instanceTransform) * vertexNormal);
    gl_Position = mvp * vec4(fragPosition, 1.0);
}
";

    /// <summary>
    /// The instance's colour arrives in fragColor. Emission is fixed at zero and there is no
    /// dissolve, so a surface needing either has to be drawn with the plain program.
    /// </summary>
    public const string InstancedFragment = @"#version 330
in vec3 fragPosition;
in vec2 fragTexCoord;
in vec4 fragColor;
in vec3 fragNormal;
uniform vec4 colDiffuse;
" + Shared + @"
void main()
{
    vec4 base = texture(texture0, fragTexCoord) * fragColor;
    if (base.a < 0.01) discard;
    finalColor = shade(base, fragPosition, fragNormal, vec3(0.0));
}
";

    /// <summary>Radial fill for interface images: keeps the part of the quad within the fill, clockwise from the start angle.</summary>
    public const string RadialFragment = @"#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform float fillAmount;
uniform float fillStart;
uniform float fillClockwise;
uniform vec4 uvRect;
out vec4 finalColor;
void main()
{
    vec2 local = (fragTexCoord - uvRect.xy) / uvRect.zw;
    vec2 p = local - vec2(0.5);
    float a = atan(p.x, -p.y);
    if (fillClockwise < 0.5) a = -a;
    a = mod(a - fillStart + 6.28318530718, 6.28318530718);
    if (a > fillAmount * 6.28318530718) discard;
    finalColor = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
}
";
}
