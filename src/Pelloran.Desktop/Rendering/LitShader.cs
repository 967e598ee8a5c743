using System.Numerics;
using Raylib_cs;

namespace Pelloran.Desktop.Rendering;

/// <summary>
/// The mesh shaders: a directional light plus ambient, times the material colour, the vertex colour (white unless
/// merged) and the texture. The light is worked out per vertex: the shapes are flat-faced or finely rounded, so it
/// looks the same, and a software rasteriser spends most of a frame per pixel. Meshes without a texture use a
/// second program that samples none.
/// </summary>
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
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform float lightIntensity;
        uniform float ambient;
        uniform float unlit;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            float light = mix(ambient + lightIntensity * max(dot(n, -lightDir), 0.0), 1.0, unlit);
            vec4 c = colDiffuse * vertexColor;
            fragColor = vec4(c.rgb * light, c.a);
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Textured = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform float dim;
        out vec4 finalColor;
        void main()
        {
            vec4 t = texture(texture0, fragTexCoord);
            finalColor = vec4(min(fragColor.rgb * t.rgb, vec3(1.0)) * dim, fragColor.a * t.a);
        }
        """;

    private const string Plain = """
        #version 330
        in vec4 fragColor;
        uniform float dim;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(min(fragColor.rgb, vec3(1.0)) * dim, fragColor.a);
        }
        """;

    private readonly Program _textured;
    private readonly Program _plain;

    public LitShader()
    {
        _textured = new Program(Raylib.LoadShaderFromMemory(Vertex, Textured));
        _plain = new Program(Raylib.LoadShaderFromMemory(Vertex, Plain));
    }

    /// <summary>The program that samples the albedo texture.</summary>
    public Shader Shader => _textured.Shader;

    /// <summary>The program for meshes whose material has no texture.</summary>
    public Shader PlainShader => _plain.Shader;

    /// <summary>Sets the lit/unlit switch of the program about to draw.</summary>
    public void SetUnlit(bool textured, bool unlit) => (textured ? _textured : _plain).SetUnlit(unlit);

    /// <summary>Sets what both programs multiply their clamped colour by (1 but under a dialog's backdrop).</summary>
    public void SetDim(float keep)
    {
        _textured.SetDim(keep);
        _plain.SetDim(keep);
    }

    public void Dispose()
    {
        Raylib.UnloadShader(_textured.Shader);
        Raylib.UnloadShader(_plain.Shader);
    }

    private sealed class Program
    {
        private readonly int _unlitLoc;
        private readonly int _dimLoc;
        private float _unlit = -1;
        private float _dim = -1;

        public Program(Shader shader)
        {
            Shader = shader;
            var dir = RaylibSpace.ToRaylib(Vector3.Normalize(LightDirection));
            Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "lightDir"), dir, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "lightIntensity"), LightIntensity, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "ambient"), Ambient, ShaderUniformDataType.Float);
            _unlitLoc = Raylib.GetShaderLocation(shader, "unlit");
            _dimLoc = Raylib.GetShaderLocation(shader, "dim");
            SetUnlit(false);
            SetDim(1f);
        }

        public void SetDim(float keep)
        {
            if (keep == _dim) return;
            _dim = keep;
            Raylib.SetShaderValue(Shader, _dimLoc, keep, ShaderUniformDataType.Float);
        }

        public Shader Shader { get; }

        public void SetUnlit(bool unlit)
        {
            var v = unlit ? 1f : 0f;
            if (v == _unlit) return;
            _unlit = v;
            Raylib.SetShaderValue(Shader, _unlitLoc, v, ShaderUniformDataType.Float);
        }
    }
}
