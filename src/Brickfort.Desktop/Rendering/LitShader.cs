using System.Numerics;
using Raylib_cs;

namespace Brickfort.Desktop.Rendering;

/// <summary>
/// Our one shader for scene geometry, drawn instanced. One sun with a filtered shadow map, a sky/ground
/// ambient, a wrap term so the side turned from the sun keeps its shape, a faint rim from the sky,
/// darker feet where walls meet the ground, and haze towards the sky's own colour in the distance.
/// Mode 1 draws soft blob shadows (a radial fade over a quad, lighter where the sun's shadow already
/// lies), mode 2 flat unlit colour. Lighting happens in world space, so the instance matrix is the
/// model matrix.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        // one fixed place in both of our shaders: raylib leaves the per-instance step set on the
        // mesh's vertex array, so any other input landing here in the other shader would be garbled
        layout(location = 12) in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform mat4 lightVP;
        uniform float normalOffset;
        out vec3 fragPos;
        out vec3 fragNormal;
        out vec2 fragUv;
        out vec3 fragLight;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            vec3 n = normalize(transpose(inverse(mat3(instanceTransform))) * vertexNormal);
            fragPos = world.xyz;
            fragNormal = n;
            fragUv = vertexTexCoord;
            // looked up a little off the surface, so a face does not shade itself in stripes
            vec4 ls = lightVP * vec4(world.xyz + n * normalOffset, 1.0);
            fragLight = ls.xyz * 0.5 + 0.5;
            gl_Position = mvp * world;
        }
        """;

    const string FragmentSource = """
        #version 330
        in vec3 fragPos;
        in vec3 fragNormal;
        in vec2 fragUv;
        in vec3 fragLight;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 viewPos;
        uniform vec3 skyHorizon;
        uniform vec3 skyZenith;
        uniform vec3 fogParams;   // start, end, strength
        uniform vec4 shadowParams; // map size, depth bias, strength (0 = none), unused
        #ifdef DEPTH_COMPARE
        uniform sampler2DShadow shadowMap;
        #else
        uniform sampler2D shadowMap;
        #endif
        uniform int mode;
        out vec4 finalColor;

        // the same curve the background is painted with, so distant ground melts into it
        vec3 skyAt(float elevation)
        {
            float t = clamp((elevation + 0.55) / 1.1, 0.0, 1.0);
            return mix(skyHorizon, skyZenith, t * t * (3.0 - 2.0 * t));
        }

        #ifndef DEPTH_COMPARE
        float lit(ivec2 p, float z, int last)
        {
            return step(z, texelFetch(shadowMap, clamp(p, ivec2(0), ivec2(last)), 0).r);
        }
        #endif

        // 1 in full sun, 0 in full shadow, filtered over the texels around the point
        float sunlight(vec3 p)
        {
            if (shadowParams.z <= 0.0 || p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float size = shadowParams.x;
            float z = p.z - shadowParams.y;
        #ifdef DEPTH_COMPARE
            // the card compares and blends four texels per read
          #ifdef PCF_WIDE
            float h = 0.5 / size;
            return 0.25 * (texture(shadowMap, vec3(p.xy + vec2(-h, -h), z)) + texture(shadowMap, vec3(p.xy + vec2(h, -h), z))
                + texture(shadowMap, vec3(p.xy + vec2(-h, h), z)) + texture(shadowMap, vec3(p.xy + vec2(h, h), z)));
          #else
            return texture(shadowMap, vec3(p.xy, z));
          #endif
        #else
            int last = int(size) - 1;
            vec2 st = p.xy * size - 0.5;
            vec2 f = fract(st);
            ivec2 i = ivec2(floor(st));
          #ifdef PCF_WIDE
            // a 3x3 box of bilinear comparisons: a 4x4 texel tent
            i -= ivec2(1);
            vec4 wx = vec4(1.0 - f.x, 1.0, 1.0, f.x);
            vec4 wy = vec4(1.0 - f.y, 1.0, 1.0, f.y);
            float sum = 0.0;
            for (int y = 0; y < 4; y++)
            {
                float row = 0.0;
                for (int x = 0; x < 4; x++) row += wx[x] * lit(i + ivec2(x, y), z, last);
                sum += wy[y] * row;
            }
            return sum / 9.0;
          #else
            float a = mix(lit(i, z, last), lit(i + ivec2(1, 0), z, last), f.x);
            float b = mix(lit(i + ivec2(0, 1), z, last), lit(i + ivec2(1, 1), z, last), f.x);
            return mix(a, b, f.y);
          #endif
        #endif
        }

        void main()
        {
            if (mode == 1) {
                float d = length(fragUv - vec2(0.5)) * 2.0;
                float a = colDiffuse.a * (1.0 - smoothstep(0.15, 1.0, d));
                // where the sun's shadow already lies the blob only deepens it a little
                a *= mix(0.45, 1.0, sunlight(fragLight));
                finalColor = vec4(colDiffuse.rgb, a);
                return;
            }
            vec3 c = colDiffuse.rgb;
            vec3 toEye = viewPos - fragPos;
            float dist = length(toEye);
            if (mode == 0) {
                vec3 n = normalize(fragNormal);
                vec3 l = -lightDir;
                float ndl = dot(n, l);
                const float wrap = 0.3;
                float diffuse = clamp((ndl + wrap) / (1.0 + wrap), 0.0, 1.0);
                float sun = 1.0;
                if (ndl > 0.0) sun = mix(1.0, sunlight(fragLight), smoothstep(0.0, 0.2, ndl) * shadowParams.z);
                float up = max(n.y, 0.0);
                vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
                // walls darken towards their feet, as if the ground took some of the sky
                float foot = mix(0.74, 1.0, smoothstep(0.0, 1.6, fragPos.y));
                ambient *= mix(foot, 1.0, up);
                // a faint level fill from the sky opposite the sun, so the sides turned away are not flat
                float fill = max(dot(n, normalize(vec3(lightDir.x, 0.0, lightDir.z))), 0.0);
                vec3 light = ambient + lightColor * diffuse * sun + ambientSky * (fill * 0.3);
                float edge = 1.0 - clamp(dot(n, toEye / max(dist, 1e-4)), 0.0, 1.0);
                float rim = edge * edge * edge * (1.0 - up) * 0.22;
                c = c * light + rim * mix(c, skyHorizon, 0.5);
            }
            float haze = smoothstep(fogParams.x, fogParams.y, dist) * fogParams.z;
            vec3 fog = skyAt(-toEye.y / max(dist, 1e-4));
            finalColor = vec4(mix(c, fog, haze), colDiffuse.a);
        }
        """;

    public const int ModeLit = 0, ModeBlob = 1, ModeUnlit = 2;

    readonly int _locMode, _locLightDir, _locLightColor, _locSky, _locGround, _locViewPos, _locHorizon, _locZenith,
        _locFog, _locShadow, _locLightVP, _locNormalOffset;
    int _mode = -1;

    /// <param name="widePcf">Softer shadow edges for more shadow-map reads per pixel.</param>
    /// <param name="depthCompare">The shadow map compares in the texture unit (see <see cref="DepthCompare"/>).</param>
    public LitShader(bool widePcf, bool depthCompare)
    {
        string defines = (widePcf ? "#define PCF_WIDE\n" : "") + (depthCompare ? "#define DEPTH_COMPARE\n" : "");
        string fs = FragmentSource.Replace("#version 330\n", "#version 330\n" + defines);
        Shader = Raylib.LoadShaderFromMemory(VertexSource, fs);
        if (!Raylib.IsShaderValid(Shader) || Shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("the lighting shader did not compile (OpenGL 3.3 is needed)");
        // without this raylib's instanced draw sends the matrices nowhere and draws nothing, silently
        Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        // the shadow map rides in the material's occlusion slot, so raylib binds it with every draw
        Shader.Locs[(int)ShaderLocationIndex.MapOcclusion] = Raylib.GetShaderLocation(Shader, "shadowMap");
        _locMode = Raylib.GetShaderLocation(Shader, "mode");
        _locLightDir = Raylib.GetShaderLocation(Shader, "lightDir");
        _locLightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        _locSky = Raylib.GetShaderLocation(Shader, "ambientSky");
        _locGround = Raylib.GetShaderLocation(Shader, "ambientGround");
        _locViewPos = Raylib.GetShaderLocation(Shader, "viewPos");
        _locHorizon = Raylib.GetShaderLocation(Shader, "skyHorizon");
        _locZenith = Raylib.GetShaderLocation(Shader, "skyZenith");
        _locFog = Raylib.GetShaderLocation(Shader, "fogParams");
        _locShadow = Raylib.GetShaderLocation(Shader, "shadowParams");
        _locLightVP = Raylib.GetShaderLocation(Shader, "lightVP");
        _locNormalOffset = Raylib.GetShaderLocation(Shader, "normalOffset");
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

    public void SetView(Vector3 viewPos, Vector3 horizon, Vector3 zenith, float fogStart, float fogEnd, float fogStrength)
    {
        SetVec3(_locViewPos, viewPos);
        SetVec3(_locHorizon, horizon);
        SetVec3(_locZenith, zenith);
        SetVec3(_locFog, new Vector3(fogStart, fogEnd, fogStrength));
    }

    /// <summary>Shadows from <paramref name="map"/> seen through the light's <paramref name="viewProjection"/> (row-vector convention); a null map lights everything.</summary>
    public void SetShadow(ShadowMap? map, in Matrix4x4 viewProjection, float texelWorld, float depthRange, float strength)
    {
        var slot = (int)MaterialMapIndex.Occlusion;
        if (map == null || !map.Valid)
        {
            Material.Maps[slot].Texture = default;
            Raylib.SetShaderValue(Shader, _locShadow, Vector4.Zero, ShaderUniformDataType.Vec4);
            return;
        }
        Material.Maps[slot].Texture = map.Texture;
        Raylib.SetShaderValueMatrix(Shader, _locLightVP, Matrix4x4.Transpose(viewProjection));
        Raylib.SetShaderValue(Shader, _locNormalOffset, texelWorld * 1.5f, ShaderUniformDataType.Float);
        // a few centimetres of bias cover what the offset leaves (depth runs 0..1 over the light box)
        float bias = 0.04f / MathF.Max(depthRange, 1f);
        Raylib.SetShaderValue(Shader, _locShadow, new Vector4(map.Size, bias, strength, 0), ShaderUniformDataType.Vec4);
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
        // the material's unload would also free our shader and the shadow map's texture; free each once, by hand
        Material.Maps[(int)MaterialMapIndex.Occlusion].Texture = default;
        Material.Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        Raylib.UnloadShader(Shader);
        Raylib.UnloadMaterial(Material);
    }
}
