using System.Numerics;
using Raylib_cs;

namespace Pelloran.Desktop.Rendering;

/// <summary>The one mesh shader: a directional light plus ambient, times the material colour, the vertex colour (white unless merged) and the texture.</summary>
internal sealed class LitShader : IDisposable
{
    /// <summary>Light direction in engine space, before normalising.</summary>
    public static readonly Vector3 LightDirection = new(-0.4f, -1f, 0.3f);
    public const float LightIntensity = 0.85f;
    public const float Ambient = 0.35f;

    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform float lightIntensity;
        uniform float ambient;
        uniform float unlit;
        out vec4 finalColor;
        void main()
        {
            vec4 c = colDiffuse * fragColor * texture(texture0, fragTexCoord);
            float diffuse = max(dot(normalize(fragNormal), -lightDir), 0.0);
            float light = mix(ambient + lightIntensity * diffuse, 1.0, unlit);
            finalColor = vec4(min(c.rgb * light, vec3(1.0)), c.a);
        }
        """;

    private readonly int _unlitLoc;
    private float _unlit = -1;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        var dir = RaylibSpace.ToRaylib(Vector3.Normalize(LightDirection));
        Raylib.SetShaderValue(Shader, Raylib.GetShaderLocation(Shader, "lightDir"), dir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, Raylib.GetShaderLocation(Shader, "lightIntensity"), LightIntensity, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, Raylib.GetShaderLocation(Shader, "ambient"), Ambient, ShaderUniformDataType.Float);
        _unlitLoc = Raylib.GetShaderLocation(Shader, "unlit");
        SetUnlit(false);
    }

    public Shader Shader { get; }

    public void SetUnlit(bool unlit)
    {
        var v = unlit ? 1f : 0f;
        if (v == _unlit) return;
        _unlit = v;
        Raylib.SetShaderValue(Shader, _unlitLoc, v, ShaderUniformDataType.Float);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
