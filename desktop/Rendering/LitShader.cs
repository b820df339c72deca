using System.Numerics;
using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>
/// A small lighting shader: one sun, sky and ground ambient, distance fog to the background colour.
/// The light is worked out per vertex (the shapes are flat-faced, so it is the same as per pixel);
/// a pixel only adds the fog, from the interpolated offset to the eye.
/// </summary>
public sealed class LitShader
{
    /// <summary>Which vertex inputs the shader reads.</summary>
    public enum Variant
    {
        /// <summary>Drawn by DrawMesh: raylib's matrices, the material colour.</summary>
        Mesh,
        /// <summary>Drawn by DrawMesh: each vertex's colour times the material colour (merged meshes).</summary>
        MeshVertexColors,
        /// <summary>Drawn instanced: a model matrix, normal scale and colour per instance (see <see cref="InstancedMesh"/>).</summary>
        Instanced,
    }

    private const string Light = """
        uniform vec3 sunDirection;
        uniform vec3 viewPosition;
        out vec4 fragColor;
        out vec3 fragOffset;
        void Light(vec3 world, vec3 normal, vec4 color)
        {
            vec3 n = normalize(normal);
            float sun = max(dot(n, -sunDirection), 0.0);
            float sky = 0.5 + 0.5 * n.y;
            fragColor = vec4(color.rgb * (0.30 + 0.20 * sky + 0.62 * sun), color.a);
            fragOffset = world - viewPosition;
        }
        """;

    private const string MeshVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        LIGHT
        void main()
        {
            vec3 world = vec3(matModel * vec4(vertexPosition, 1.0));
            Light(world, vec3(matNormal * vec4(vertexNormal, 0.0)), VERTEX_COLOR * colDiffuse);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string InstancedVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 2) in vec3 vertexNormal;
        layout(location = 8) in mat4 instanceModel;
        layout(location = 12) in vec3 instanceNormalScale;
        layout(location = 13) in vec4 instanceColor;
        uniform mat4 viewProjection;
        LIGHT
        void main()
        {
            vec4 world = instanceModel * vec4(vertexPosition, 1.0);
            Light(world.xyz, mat3(instanceModel) * (vertexNormal * instanceNormalScale), instanceColor);
            gl_Position = viewProjection * world;
        }
        """;

    private const string Fragment = """
        #version 330
        in vec4 fragColor;
        in vec3 fragOffset;
        uniform vec3 fogColor;
        uniform float fogDensitySquared;
        out vec4 finalColor;
        void main()
        {
            float fog = exp(-dot(fragOffset, fragOffset) * fogDensitySquared);
            finalColor = vec4(mix(fogColor, fragColor.rgb, fog), fragColor.a);
        }
        """;

    private readonly Variant _variant;
    private int _sunLoc, _viewLoc, _fogColorLoc, _fogDensityLoc, _viewProjectionLoc;

    public LitShader(Variant variant = Variant.Mesh) { _variant = variant; }

    public Shader Shader { get; private set; }
    public bool Compiled { get; private set; }

    /// <summary>Direction the sunlight travels, in raylib space.</summary>
    public Vector3 SunDirection { get; set; } = Vector3.Normalize(new Vector3(-0.35f, -1f, -0.55f));
    public float FogDensity { get; set; } = 0.008f;

    /// <summary>The vertex shader's source for a variant.</summary>
    public static string VertexSource(Variant variant)
    {
        var source = variant == Variant.Instanced ? InstancedVertex : MeshVertex;
        return source.Replace("LIGHT", Light).Replace("VERTEX_COLOR", variant == Variant.MeshVertexColors ? "vertexColor" : "vec4(1.0)");
    }

    public static string FragmentSource => Fragment;

    public void Load()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource(_variant), Fragment);
        Compiled = Shader.Id != 0 && Shader.Id != Rlgl.GetShaderIdDefault();
        if (!Compiled) { Engine.Log.Warning("Lighting shader did not compile; shapes are drawn unlit."); return; }
        _sunLoc = Raylib.GetShaderLocation(Shader, "sunDirection");
        _viewLoc = Raylib.GetShaderLocation(Shader, "viewPosition");
        _fogColorLoc = Raylib.GetShaderLocation(Shader, "fogColor");
        _fogDensityLoc = Raylib.GetShaderLocation(Shader, "fogDensitySquared");
        _viewProjectionLoc = Raylib.GetShaderLocation(Shader, "viewProjection");
    }

    /// <summary>Sets the frame's uniforms; for the instanced variant also the current 3D view and projection.</summary>
    public void Prepare(Vector3 viewPosition, Color fog)
    {
        if (!Compiled) return;
        Raylib.SetShaderValue(Shader, _sunLoc, SunDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _viewLoc, viewPosition, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogColorLoc, new Vector3(fog.R / 255f, fog.G / 255f, fog.B / 255f), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogDensityLoc, FogDensity * FogDensity, ShaderUniformDataType.Float);
        if (_variant == Variant.Instanced)
            Raylib.SetShaderValueMatrix(Shader, _viewProjectionLoc, Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection()));
    }

    /// <summary>Frees the shader, unless a material that owns it frees it.</summary>
    public void Unload()
    {
        if (Compiled) Raylib.UnloadShader(Shader);
        Compiled = false;
    }
}
