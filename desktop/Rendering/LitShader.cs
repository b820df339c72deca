using System.Numerics;
using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>A small lighting shader: one sun, sky and ground ambient, distance fog to the background colour.</summary>
public sealed class LitShader
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = VERTEX_COLOR;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        uniform vec3 sunDirection;
        uniform vec3 viewPosition;
        uniform vec3 fogColor;
        uniform float fogDensity;
        out vec4 finalColor;
        void main()
        {
            vec4 base = fragColor * colDiffuse;
            vec3 n = normalize(fragNormal);
            float sun = max(dot(n, -sunDirection), 0.0);
            float sky = 0.5 + 0.5 * n.y;
            vec3 lit = base.rgb * (0.30 + 0.20 * sky + 0.62 * sun);
            float d = length(viewPosition - fragPosition) * fogDensity;
            float fog = clamp(exp(-d * d), 0.0, 1.0);
            finalColor = vec4(mix(fogColor, lit, fog), base.a);
        }
        """;

    private readonly bool _vertexColors;

    /// <summary>With vertexColors, each vertex's colour multiplies the material colour (merged meshes keep each shape's colour).</summary>
    public LitShader(bool vertexColors = false) { _vertexColors = vertexColors; }

    private int _sunLoc, _viewLoc, _fogColorLoc, _fogDensityLoc;

    public Shader Shader { get; private set; }
    public bool Compiled { get; private set; }

    /// <summary>Direction the sunlight travels, in raylib space.</summary>
    public Vector3 SunDirection { get; set; } = Vector3.Normalize(new Vector3(-0.35f, -1f, -0.55f));
    public float FogDensity { get; set; } = 0.008f;

    public void Load()
    {
        Shader = Raylib.LoadShaderFromMemory(Vertex.Replace("VERTEX_COLOR", _vertexColors ? "vertexColor" : "vec4(1.0)"), Fragment);
        Compiled = Shader.Id != 0 && Shader.Id != Rlgl.GetShaderIdDefault();
        if (!Compiled) { Engine.Log.Warning("Lighting shader did not compile; shapes are drawn unlit."); return; }
        _sunLoc = Raylib.GetShaderLocation(Shader, "sunDirection");
        _viewLoc = Raylib.GetShaderLocation(Shader, "viewPosition");
        _fogColorLoc = Raylib.GetShaderLocation(Shader, "fogColor");
        _fogDensityLoc = Raylib.GetShaderLocation(Shader, "fogDensity");
    }

    /// <summary>Sets the frame's uniforms.</summary>
    public void Prepare(Vector3 viewPosition, Color fog)
    {
        if (!Compiled) return;
        Raylib.SetShaderValue(Shader, _sunLoc, SunDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _viewLoc, viewPosition, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogColorLoc, new Vector3(fog.R / 255f, fog.G / 255f, fog.B / 255f), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogDensityLoc, FogDensity, ShaderUniformDataType.Float);
    }

    /// <summary>Frees the shader, unless a material that owns it frees it.</summary>
    public void Unload()
    {
        if (Compiled) Raylib.UnloadShader(Shader);
        Compiled = false;
    }
}
