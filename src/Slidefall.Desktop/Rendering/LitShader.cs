using System.Numerics;
using Raylib_cs;
using Slidefall.Engine;

namespace Slidefall.Desktop;

/// <summary>
/// Our one shader for solid shapes: ambient light plus one directional light, per vertex normal as
/// raylib's batch carries it. Colours come from the vertices, so one shader serves every material.
/// </summary>
public sealed class LitShader : IDisposable
{
    public const float AMBIENT = 0.6f;
    public const float DIFFUSE = 0.45f;

    /// <summary>Towards the light, in the engine's world: from above, a little left, on the viewer's side.</summary>
    public static readonly Vector3 lightDirection = Vector3.Normalize(new Vector3(-0.35f, 0.75f, -0.55f));

    const string VERTEX = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragColor = vertexColor;
            fragNormal = vertexNormal;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string FRAGMENT = """
        #version 330
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform float ambient;
        uniform float diffuse;
        out vec4 finalColor;
        void main()
        {
            float light = ambient + diffuse * max(dot(normalize(fragNormal), lightDirection), 0.0);
            vec4 color = fragColor * colDiffuse;
            finalColor = vec4(min(color.rgb * light, vec3(1.0)), color.a);
        }
        """;

    readonly Shader _shader;
    readonly bool _valid;

    public LitShader(GameLog log)
    {
        _shader = Raylib.LoadShaderFromMemory(VERTEX, FRAGMENT);
        _valid = Raylib.IsShaderValid(_shader) && _shader.Id != Rlgl.GetShaderIdDefault();
        if (!_valid)
        {
            log.Write("lighting shader did not compile; shapes are drawn unlit");
            return;
        }
        var light = RaylibSpace.DirectionToRaylib(lightDirection);
        float ambient = AMBIENT, diffuse = DIFFUSE;
        Raylib.SetShaderValue(_shader, Raylib.GetShaderLocation(_shader, "lightDirection"), light, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, Raylib.GetShaderLocation(_shader, "ambient"), ambient, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shader, Raylib.GetShaderLocation(_shader, "diffuse"), diffuse, ShaderUniformDataType.Float);
    }

    /// <summary>How bright a surface with this world normal (engine space) is drawn: what the fragment shader computes.</summary>
    public static float Brightness(Vector3 engineNormal) =>
        AMBIENT + DIFFUSE * MathF.Max(Vector3.Dot(Vector3.Normalize(engineNormal), lightDirection), 0f);

    public void Begin()
    {
        if (_valid) Raylib.BeginShaderMode(_shader);
    }

    public void End()
    {
        if (_valid) Raylib.EndShaderMode();
    }

    public void Dispose()
    {
        if (_valid) Raylib.UnloadShader(_shader);
    }
}
