/*
 * Builds the lighting shader once and holds the uniform locations through which Apply hands it the
 * light. When the build fails, IsLit stays false for the object's life, and Apply and Dispose then
 * do nothing.
 */
using System.Numerics;
using Raylib_cs;
using StationKeeper.Engine.Diagnostics;
using StationKeeper.Engine.Rendering;

namespace StationKeeper.Desktop.Rendering;

/// <summary>The shader of solid shapes: one directional light, a soft sky/ground ambient, a texture tint.</summary>
internal sealed class LitShader : IDisposable
{
    /// <summary>
    /// raylib finds the vertex inputs, mvp, matNormal, texture0 and colDiffuse by these names and
    /// fills them itself, so renaming one here cuts it off.
    /// </summary>
    private const string VERTEX = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// lightDir points the way the light travels, hence the minus sign before the dot product. With
    /// n.y at 1, 0 and -1 the ambient factor is 1.0, 0.8 and 0.6; a face square to a unit lightDir
    /// gains 0.65 of the light colour on top. Texel alpha 0 leaves the base colour, alpha 1
    /// multiplies it by the texel.
    /// </summary>
    private const string FRAGMENT = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        out vec4 finalColor;
        void main()
        {
            // A picture sits on the shape's colour like a decal: its clear parts show the colour.
            vec4 texel = texture(texture0, fragTexCoord);
            vec4 base = colDiffuse * fragColor;
            vec4 albedo = vec4(mix(base.rgb, base.rgb * texel.rgb, texel.a), base.a);
            vec3 n = normalize(fragNormal);
            float diffuse = max(dot(n, -lightDir), 0.0);
            // Sky above, a darker bounce from below: keeps faces away from the sun readable.
            vec3 fill = ambient * (0.8 + 0.2 * n.y);
            vec3 lit = albedo.rgb * (fill + lightColor * diffuse * 0.65);
            finalColor = vec4(lit, albedo.a);
        }
        """;

    private readonly int _lightDirLoc;
    private readonly int _lightColorLoc;
    private readonly int _ambientLoc;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VERTEX, FRAGMENT);
        // raylib hands back its default shader when the source does not compile, and that one also
        // counts as valid, so the id is compared too.
        IsLit = Raylib.IsShaderValid(Shader) && Shader.Id != Rlgl.GetShaderIdDefault();
        if (!IsLit)
        {
            Log.Warning("The lighting shader could not be built; shapes are drawn unlit.");
            return;
        }
        _lightDirLoc = Raylib.GetShaderLocation(Shader, "lightDir");
        _lightColorLoc = Raylib.GetShaderLocation(Shader, "lightColor");
        _ambientLoc = Raylib.GetShaderLocation(Shader, "ambient");
    }

    public Shader Shader { get; }
    public bool IsLit { get; }

    /// <summary>
    /// The uniforms keep their values until set again, so this must run before the shapes the light
    /// should affect are drawn.
    /// </summary>
    public void Apply(in DirectionalLightSettings light)
    {
        if (!IsLit) return;
        var dir = RenderMath.ToRender(light.Direction);
        Raylib.SetShaderValue(Shader, _lightDirLoc, dir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _lightColorLoc, new Vector3(light.Color.R, light.Color.G, light.Color.B), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _ambientLoc, new Vector3(light.Ambient.R, light.Ambient.G, light.Ambient.B), ShaderUniformDataType.Vec3);
    }

    public void Dispose()
    {
        // Without a shader of its own, Shader may be raylib's shared default, which is not this
        // object's to unload.
        if (IsLit) Raylib.UnloadShader(Shader);
    }
}
