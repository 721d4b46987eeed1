using System.Numerics;
using Raylib_cs;

namespace Brickfort.Desktop.Rendering;

/// <summary>
/// Our one shader for scene geometry, drawn instanced: one directional light, a sky/ground ambient,
/// a little distance haze. Mode 1 draws soft blob shadows (a radial fade over a quad), mode 2 flat
/// unlit colour (particles). Lighting happens in world space, so the instance matrix is the model matrix.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragPos;
        out vec3 fragNormal;
        out vec2 fragUv;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragPos = world.xyz;
            fragNormal = transpose(inverse(mat3(instanceTransform))) * vertexNormal;
            fragUv = vertexTexCoord;
            gl_Position = mvp * world;
        }
        """;

    const string FragmentSource = """
        #version 330
        in vec3 fragPos;
        in vec3 fragNormal;
        in vec2 fragUv;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform int mode;
        out vec4 finalColor;
        void main()
        {
            if (mode == 1) {
                float d = length(fragUv - vec2(0.5)) * 2.0;
                float a = colDiffuse.a * (1.0 - smoothstep(0.2, 1.0, d));
                finalColor = vec4(colDiffuse.rgb, a);
                return;
            }
            vec3 c = colDiffuse.rgb;
            if (mode == 0) {
                vec3 n = normalize(fragNormal);
                float diffuse = max(dot(n, -lightDir), 0.0);
                vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
                c = c * (ambient + lightColor * diffuse);
            }
            float dist = length(fragPos - viewPos);
            float fog = smoothstep(fogRange.x, fogRange.y, dist);
            finalColor = vec4(mix(c, fogColor, fog * 0.85), colDiffuse.a);
        }
        """;

    public const int ModeLit = 0, ModeBlob = 1, ModeUnlit = 2;

    readonly int _locMode, _locLightDir, _locLightColor, _locSky, _locGround, _locViewPos, _locFogColor, _locFogRange;
    int _mode = -1;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (!Raylib.IsShaderValid(Shader) || Shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("the lighting shader did not compile (OpenGL 3.3 is needed)");
        // without this raylib's instanced draw sends the matrices nowhere and draws nothing, silently
        Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        _locMode = Raylib.GetShaderLocation(Shader, "mode");
        _locLightDir = Raylib.GetShaderLocation(Shader, "lightDir");
        _locLightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        _locSky = Raylib.GetShaderLocation(Shader, "ambientSky");
        _locGround = Raylib.GetShaderLocation(Shader, "ambientGround");
        _locViewPos = Raylib.GetShaderLocation(Shader, "viewPos");
        _locFogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        _locFogRange = Raylib.GetShaderLocation(Shader, "fogRange");
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = Shader;
    }

    public Shader Shader;
    public Material Material;

    public void SetLight(Vector3 direction, Vector3 color, Vector3 sky, Vector3 ground)
    {
        SetVec3(_locLightDir, Vector3.Normalize(direction));
        SetVec3(_locLightColor, color);
        SetVec3(_locSky, sky);
        SetVec3(_locGround, ground);
    }

    public void SetView(Vector3 viewPos, Vector3 fogColor, float fogStart, float fogEnd)
    {
        SetVec3(_locViewPos, viewPos);
        SetVec3(_locFogColor, fogColor);
        Raylib.SetShaderValue(Shader, _locFogRange, new Vector2(fogStart, fogEnd), ShaderUniformDataType.Vec2);
    }

    public void SetMode(int mode)
    {
        if (mode == _mode) return;
        _mode = mode;
        Raylib.SetShaderValue(Shader, _locMode, mode, ShaderUniformDataType.Int);
    }

    public void SetColor(Raylib_cs.Color c) => Material.Maps[(int)MaterialMapIndex.Diffuse].Color = c;

    void SetVec3(int loc, Vector3 v) => Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec3);

    public void Dispose()
    {
        // the material's unload would also free our shader; free both once, by hand
        Material.Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        Raylib.UnloadShader(Shader);
        Raylib.UnloadMaterial(Material);
    }
}
