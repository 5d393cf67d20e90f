using System.Numerics;
using Engine.Rendering;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;
using RlShader = Raylib_cs.Shader;

namespace Engine.Raylib;

/// <summary>
/// The scene shader (GLSL 330): one directional light with a sky/ground ambient, a rim light, the
/// material's emission added, and distance fog. A material with a shading ramp ("_RampMin", "_RampMax")
/// is lit from the ramp's dark colour to its light colour instead. Owns the shader and the raylib material that carries it.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string InstancedVertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragPosition;
        out vec3 fragNormal;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragNormal = normalize(transpose(inverse(mat3(instanceTransform))) * vertexNormal);
            gl_Position = mvp * world;
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        uniform vec4 baseColor;
        uniform vec3 emission;
        uniform float rim;
        uniform vec4 rampMin;
        uniform vec3 rampMax;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            float diffuse = max(dot(n, -lightDir), 0.0);
            vec3 sky = ambient;
            vec3 ground = ambient * 0.55;
            vec3 amb = mix(ground, sky, n.y * 0.5 + 0.5);
            vec3 toView = viewPos - fragPosition;
            float dist = length(toView);
            float facing = max(dot(n, toView / max(dist, 0.0001)), 0.0);
            float rimLight = pow(1.0 - facing, 3.0) * rim;
            vec3 lighting = rampMin.w > 0.5 ? mix(rampMin.rgb, rampMax, diffuse) : amb + lightColor * diffuse;
            vec3 color = baseColor.rgb * lighting + rimLight * mix(vec3(1.0), baseColor.rgb, 0.5) + emission;
            float fog = fogRange.y > fogRange.x ? clamp((dist - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0) : 0.0;
            finalColor = vec4(mix(color, fogColor, fog * fog), baseColor.a);
        }
        """;

    private readonly int baseColorLoc, emissionLoc, rimLoc, rampMinLoc, rampMaxLoc, lightDirLoc, lightColorLoc, ambientLoc, viewPosLoc, fogColorLoc, fogRangeLoc;
    private bool disposed;

    /// <param name="instanced">Take each model matrix from the per-instance attribute (for DrawMeshInstanced).</param>
    public LitShader(bool instanced = false)
    {
        var shader = Raylib_cs.Raylib.LoadShaderFromMemory(instanced ? InstancedVertexSource : VertexSource, FragmentSource);
        if (instanced && shader.Id != Rlgl.GetShaderIdDefault())
        {
            // raylib feeds instance matrices to the attribute stored in the model-matrix slot.
            shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib_cs.Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        }
        Material = Raylib_cs.Raylib.LoadMaterialDefault();
        Material.Shader = shader;
        baseColorLoc = Loc("baseColor");
        emissionLoc = Loc("emission");
        rimLoc = Loc("rim");
        rampMinLoc = Loc("rampMin");
        rampMaxLoc = Loc("rampMax");
        lightDirLoc = Loc("lightDir");
        lightColorLoc = Loc("lightColor");
        ambientLoc = Loc("ambient");
        viewPosLoc = Loc("viewPos");
        fogColorLoc = Loc("fogColor");
        fogRangeLoc = Loc("fogRange");
    }

    /// <summary>A raylib material whose shader is this one; pass it to DrawMesh.</summary>
    public RlMaterial Material;

    public RlShader Shader => Material.Shader;

    /// <summary>True when the driver compiled the shader (raylib falls back to its default shader otherwise).</summary>
    public bool IsValid => Shader.Id != Rlgl.GetShaderIdDefault();

    public void SetFrame(in LightSettings light, Vector3 viewPosition, Engine.Color fog)
    {
        var dir = light.Direction.LengthSquared() > 1e-12f ? Vector3.Normalize(light.Direction) : LightSettings.Default.Direction;
        var lightColor = new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity;
        var ambient = new Vector3(light.Ambient.R, light.Ambient.G, light.Ambient.B);
        var fogColor = new Vector3(fog.R, fog.G, fog.B);
        var fogRange = new Vector2(light.FogStart, light.FogEnd);
        Set(lightDirLoc, &dir, ShaderUniformDataType.Vec3);
        Set(lightColorLoc, &lightColor, ShaderUniformDataType.Vec3);
        Set(ambientLoc, &ambient, ShaderUniformDataType.Vec3);
        Set(viewPosLoc, &viewPosition, ShaderUniformDataType.Vec3);
        Set(fogColorLoc, &fogColor, ShaderUniformDataType.Vec3);
        Set(fogRangeLoc, &fogRange, ShaderUniformDataType.Vec2);
    }

    /// <param name="rampMin">The ramp's dark colour, W 1 when the material has a ramp and 0 when not.</param>
    public void SetObject(Vector4 color, Vector3 emission, float rim, Vector4 rampMin, Vector3 rampMax)
    {
        Set(rampMinLoc, &rampMin, ShaderUniformDataType.Vec4);
        Set(rampMaxLoc, &rampMax, ShaderUniformDataType.Vec3);
        Set(baseColorLoc, &color, ShaderUniformDataType.Vec4);
        Set(emissionLoc, &emission, ShaderUniformDataType.Vec3);
        Set(rimLoc, &rim, ShaderUniformDataType.Float);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        // Unloading the material also unloads its (non-default) shader.
        Raylib_cs.Raylib.UnloadMaterial(Material);
    }

    private int Loc(string name) => Raylib_cs.Raylib.GetShaderLocation(Material.Shader, name);

    private void Set(int loc, void* value, ShaderUniformDataType type)
    {
        if (loc >= 0) Raylib_cs.Raylib.SetShaderValue(Material.Shader, loc, value, type);
    }
}
