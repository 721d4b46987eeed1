/*
 * Builds and drives the GPU program that lights instanced scene geometry, along with the small
 * speckle texture it reads. The constructor writes the chosen #define lines into both GLSL
 * sources, compiles them, looks up the uniform locations and ties the two samplers to fixed
 * texture units. SetLight, SetView and SetShadow store values that last in the program; SetShadow
 * also remembers the texture that Begin binds, so it has to run before Begin. Between Begin and
 * End the caller picks a look with SetBatch or SetMerged and then issues its draws. Those two
 * share a cache of the values last sent and skip uploads that would change nothing.
 */
using System.Numerics;
using Raylib_cs;

namespace Brickfort.Desktop.Rendering;

/// <summary>
/// Our one shader for scene geometry, drawn instanced. A warm sun with a filtered shadow map, a cool
/// fill from the other side, a sky/ground ambient, a wrap term so the side turned from the sun keeps
/// its shape, darker feet where walls meet the ground, haze towards the sky's own colour in the
/// distance, fine world-space speckle on materials that ask for it (sand, grass) and a rim of light
/// with a dark edge on characters. Mode 1 draws soft blob shadows (a radial fade over a quad, lighter
/// where the sun's shadow already lies), mode 2 flat unlit colour, mode 3 flat round badges (a disc,
/// a ring, part of one). Lighting happens in world space, so the instance matrix is the model matrix.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    /// <summary>
    /// The defines pick one of three forms of this stage. Plain, it passes position and normal on
    /// and the pixels do the lighting; LEAN lights the corners here; SOLID also folds in colour,
    /// haze and shadow coordinates. The LEAN formulas repeat those of the fragment stage, so a
    /// constant such as the 0.3 wrap or the 0.22 rim must change in both, or the variants drift
    /// apart. The pixel stage's rim * mix(c, skyHorizon, 0.5) is split here: half the rim joins
    /// skyLight, the other half goes into rimLight. instanceTransform takes locations 12 to 15, one
    /// per column.
    /// </summary>
    const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        layout(location = 11) in vec4 instanceColor;
        // one fixed place in both of our shaders: raylib leaves the per-instance step set on the
        // mesh's vertex array, so any other input landing here in the other shader would be garbled
        layout(location = 12) in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform mat4 lightVP;
        uniform float normalOffset;
        #ifdef LEAN
        uniform int mode;
        uniform int vertexColors;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 fillDir;
        uniform vec3 fillColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 viewPos;
        uniform vec3 skyHorizon;
        uniform vec3 skyZenith;
        uniform vec3 fogParams;
        uniform vec4 shadowParams;
        uniform vec4 look;
        #ifdef SOLID
        // the colour at the corners, folded so a pixel only adds the speckle, the shadow and the haze:
        // ((base + sun * lit) * speckle + rim) * kept + haze. Every value a pixel reads is one more
        // plane the processor sets up per triangle and walks per pixel, so they go in five packs.
        out vec4 solidBase;   // rgb: colour x (sky and fill); a: speckle strength
        out vec4 solidSun;    // rgb: colour x sun; a: how much of it a shadow may take
        out vec4 solidRim;    // rgb: rim light; a: what the dark edge and the haze leave of the colour
        out vec4 solidFog;    // rgb: the haze's colour x its amount; a: the shadow map's depth
        out vec4 solidAt;     // xy: the shadow map's texel, zw: the speckle's
        #else
        // the light at the corners, blended over the face: what the sun adds (rgb) and how much of it a
        // shadow may take (a), what the sky and fill give, and a rim added and a dark edge kept (a)
        out vec4 fragSun;
        out vec3 fragSky;
        out vec4 fragRim;
        #endif
        #endif
        #ifndef SOLID
        out vec3 fragPos;
        out vec3 fragNormal;
        out vec2 fragUv;
        out vec3 fragLight;
        out vec4 fragColor;
        out vec4 fragTint;
        #endif
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            // the cofactors of the placement turn normals as its inverse transpose would, at a
            // third of the cost; the determinant's sign keeps mirrored shapes facing out
            mat3 m = mat3(instanceTransform);
            mat3 cof = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1]));
            vec3 n = normalize(cof * vertexNormal) * sign(dot(m[0], cof[0]));
            // looked up a little off the surface, so a face does not shade itself in stripes
            vec4 ls = lightVP * vec4(world.xyz + n * normalOffset, 1.0);
            gl_Position = mvp * world;
        #ifndef SOLID
            fragColor = vertexColor;
            fragTint = instanceColor;
            fragPos = world.xyz;
            fragNormal = n;
            fragUv = vertexTexCoord;
            fragLight = ls.xyz * 0.5 + 0.5;
        #endif
        #ifdef LEAN
            // the fragment shader's lighting, once per corner: the shapes are flat or gently round,
            // so blending it over a face looks the same, and the processor shades far fewer corners
            vec4 sunLight = vec4(0.0);
            vec3 skyLight = vec3(1.0);
            vec4 rimLight = vec4(0.0, 0.0, 0.0, 1.0);
            if (mode == 0) {
                vec3 l = -lightDir;
                float ndl = dot(n, l);
                const float wrap = 0.3;
                float diffuse = clamp((ndl + wrap) / (1.0 + wrap), 0.0, 1.0);
                float up = max(n.y, 0.0);
                vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
                float foot = mix(0.74, 1.0, smoothstep(0.0, 1.6, world.y));
                ambient *= mix(foot, 1.0, up);
                float fill = max(dot(n, -fillDir), 0.0);
                vec3 toEye = viewPos - world.xyz;
                vec3 v = toEye / max(length(toEye), 1e-4);
                float edge = 1.0 - clamp(dot(n, v), 0.0, 1.0);
                float rim = edge * edge * edge * (1.0 - up) * 0.22;
                sunLight = vec4(lightColor * diffuse, ndl > 0.0 ? smoothstep(0.0, 0.2, ndl) * shadowParams.z : 0.0);
                skyLight = ambient + fillColor * fill + vec3(rim * 0.5);
                vec3 add = rim * 0.5 * skyHorizon;
                float keep = 1.0;
                if (look.x > 0.0) {
                    float glow = smoothstep(0.45, 0.8, edge) * (0.35 + 0.4 * max(ndl, 0.0));
                    add += look.x * glow * vec3(1.0, 0.95, 0.85) * 0.45;
                    keep = 1.0 - look.x * 0.7 * smoothstep(0.8, 0.95, edge);
                }
                rimLight = vec4(add, keep);
            }
          #ifdef SOLID
            // the ground is cut into squares below full detail, so the haze blends well between corners
            vec3 toEye = viewPos - world.xyz;
            float dist = length(toEye);
            float t = clamp((-toEye.y / max(dist, 1e-4) + 0.55) / 1.1, 0.0, 1.0);
            vec3 fog = mix(skyHorizon, skyZenith, t * t * (3.0 - 2.0 * t));
            float haze = smoothstep(fogParams.x, fogParams.y, dist) * fogParams.z;
            // the colour and speckle are chosen here, so the pixels need not ask where they came from
            vec3 tint = vertexColors == 1 ? vertexColor.rgb : instanceColor.rgb;
            float speckle = vertexColors == 1 ? vertexColor.a : look.y;
            // mix((tint * (sky + sun * lit) + rim) * keep, fog, haze), opened up: the colour is the same
            // over a piece, and the dark edge (characters, near) and the haze (far) seldom change together
            vec3 l = ls.xyz * 0.5 + 0.5;
            solidBase = vec4(tint * skyLight, speckle * 0.3);
            solidSun = vec4(tint * sunLight.rgb, sunLight.a);
            solidRim = vec4(rimLight.rgb, rimLight.a * (1.0 - haze));
            solidFog = vec4(fog * haze, l.z);
            solidAt = vec4(l.xy, world.xz * 0.2);
          #else
            fragSun = sunLight;
            fragSky = skyLight;
            fragRim = rimLight;
          #endif
        #endif
        }
        """;

    /// <summary>
    /// The inputs must match the vertex stage's outputs under the same defines. In the wide filter
    /// a fraction of 0.25 gives the weights 0.75, 1, 1, 0.25: they add up to 3 per axis and 9 over
    /// both, hence the division by 9. Wrapped light still gives 0.3 / 1.3 = 0.23 on a face side-on
    /// to the sun and ends at ndl = -0.3. The shadow fades in between ndl 0 and 0.2, half of it at
    /// 0.1, so no hard line shows where a round shape turns away. Mode 2 has no branch of its own
    /// and falls through to speckle and haze.
    /// </summary>
    const string FragmentSource = """
        #version 330
        #ifdef SOLID
        in vec4 solidBase;
        in vec4 solidSun;
        in vec4 solidRim;
        in vec4 solidFog;
        in vec4 solidAt;
        #else
        in vec3 fragPos;
        in vec3 fragNormal;
        in vec2 fragUv;
        in vec3 fragLight;
        in vec4 fragColor;
        in vec4 fragTint;
        #ifdef LEAN
        in vec4 fragSun;
        in vec3 fragSky;
        in vec4 fragRim;
        #endif
        #endif
        uniform int vertexColors;  // merged scenery: colour in rgb, speckle in alpha
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 fillDir;
        uniform vec3 fillColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 viewPos;
        uniform vec3 skyHorizon;
        uniform vec3 skyZenith;
        uniform vec3 fogParams;   // start, end, strength
        uniform vec4 shadowParams; // map size, depth bias, strength (0 = none), unused
        uniform vec4 look;         // outline, noise, ring width, fill
        #ifdef DEPTH_COMPARE
        uniform sampler2DShadow shadowMap;
        #else
        uniform sampler2D shadowMap;
        #endif
        uniform sampler2D noiseMap;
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

        #ifdef SOLID
        // solid shapes and the ground, lit and hazed at their corners: the same few steps for every pixel,
        // nothing decided per pixel and nothing thrown away, so the depth test may run first
        void main()
        {
            float n = texture(noiseMap, solidAt.zw).r;
            vec3 p = vec3(solidAt.xy, solidFog.a);
          #ifdef DEPTH_COMPARE
            // outside the sun's box counts as sunlit
            float inside = step(0.0, p.x) * step(p.x, 1.0) * step(0.0, p.y) * step(p.y, 1.0) * step(p.z, 1.0);
            float shade = texture(shadowMap, vec3(clamp(p.xy, 0.0, 1.0), min(p.z, 1.0) - shadowParams.y));
            float sun = 1.0 - solidSun.a * inside * (1.0 - shade);
          #else
            float sun = mix(1.0, sunlight(p), solidSun.a);
          #endif
            vec3 c = (solidBase.rgb + solidSun.rgb * sun) * (1.0 + solidBase.a * (n - 0.5)) + solidRim.rgb;
            finalColor = vec4(c * solidRim.a + solidFog.rgb, 1.0);
        }
        #else
        void main()
        {
            if (mode == 1) {
                float d = length(fragUv - vec2(0.5)) * 2.0;
                float a = fragTint.a * (1.0 - smoothstep(0.15, 1.0, d));
                // where the sun's shadow already lies the blob only deepens it a little
                a *= mix(0.45, 1.0, sunlight(fragLight));
                finalColor = vec4(fragTint.rgb, a);
                return;
            }
            if (mode == 3) {
                // a badge: a disc, or a ring, drawn clockwise from the top as far as it is filled
                vec2 p = vec2(fragUv.x * 2.0 - 1.0, 1.0 - fragUv.y * 2.0);
                float r = length(p);
                float aa = max(fwidth(r) * 1.2, 1e-3);
                float a = 1.0 - smoothstep(1.0 - aa, 1.0, r);
                if (look.z > 0.0) a *= smoothstep(1.0 - look.z - aa, 1.0 - look.z, r);
                if (look.w < 0.999) {
                    float turn = atan(p.x, p.y) / 6.2831853;
                    turn = turn < 0.0 ? turn + 1.0 : turn;
                    float fa = fwidth(turn) * 1.2 + 1e-4;
                    a *= 1.0 - smoothstep(look.w - fa, look.w, turn);
                }
                a *= fragTint.a;
                if (a < 0.02) discard;
                finalColor = vec4(fragTint.rgb, a);
                return;
            }
            vec4 base = vertexColors == 1 ? vec4(fragColor.rgb, 1.0) : fragTint;
            float speckle = vertexColors == 1 ? fragColor.a : look.y;
            vec3 c = base.rgb;
            vec3 toEye = viewPos - fragPos;
            float dist = length(toEye);
            if (speckle > 0.0) {
                // one read of a speckle that holds a broad and a fine scale, in world space so it
                // never swims (a second read at another scale cost llvmpipe a tenth of the frame)
                float n = texture(noiseMap, fragPos.xz * 0.2).r;
                c *= 1.0 + speckle * (n - 0.5) * 0.3;
            }
        #ifdef LEAN
            if (mode == 0) {
                float sun = fragSun.a > 0.0 ? mix(1.0, sunlight(fragLight), fragSun.a) : 1.0;
                c = (c * (fragSky + fragSun.rgb * sun) + fragRim.rgb) * fragRim.a;
            }
        #else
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
                // the cool fill from the far side, so the faces the sun misses still show their shape
                float fill = max(dot(n, -fillDir), 0.0);
                vec3 light = ambient + lightColor * diffuse * sun + fillColor * fill;
                vec3 v = toEye / max(dist, 1e-4);
                float edge = 1.0 - clamp(dot(n, v), 0.0, 1.0);
                float rim = edge * edge * edge * (1.0 - up) * 0.22;
                c = c * light + rim * mix(c, skyHorizon, 0.5);
                if (look.x > 0.0) {
                    // characters: a bright rim where they turn from the eye, a dark line at the very edge
                    float glow = smoothstep(0.45, 0.8, edge) * (0.35 + 0.4 * max(dot(n, l), 0.0));
                    c += look.x * glow * vec3(1.0, 0.95, 0.85) * 0.45;
                    c *= 1.0 - look.x * 0.7 * smoothstep(0.8, 0.95, edge);
                }
            }
        #endif
            float haze = smoothstep(fogParams.x, fogParams.y, dist) * fogParams.z;
            vec3 fog = skyAt(-toEye.y / max(dist, 1e-4));
            finalColor = vec4(mix(c, fog, haze), base.a);
        }
        #endif
        """;

    /// <summary>
    /// These numbers are compared as literals in the GLSL above, so both sides have to change
    /// together. The SOLID variant has no branch for blobs or badges: it would draw them as flat,
    /// opaque shapes.
    /// </summary>
    public const int ModeLit = 0, ModeBlob = 1, ModeUnlit = 2, ModeBadge = 3;
    /// <summary>Texture units of the shadow map and the speckle; unit 0 stays raylib's.</summary>
    const int ShadowUnit = 1, NoiseUnit = 2;

    /// <summary>
    /// Looked up once, as a location stays fixed for the life of a linked program. A name the
    /// linker dropped comes back as -1, and OpenGL ignores writes to that location, so one list
    /// serves all the variants.
    /// </summary>
    readonly int _locMode, _locLightDir, _locLightColor, _locFillDir, _locFillColor, _locSky, _locGround, _locViewPos,
        _locHorizon, _locZenith, _locFog, _locShadow, _locLightVP, _locNormalOffset, _locLook, _locMvp, _locVertexColors;
    /// <summary>
    /// Made and owned here, unlike the shadow texture below.
    /// </summary>
    readonly Texture2D _noise;
    /// <summary>
    /// The id of a texture that belongs to the ShadowMap last given to SetShadow, or 0 for none. If
    /// that map is freed or rebuilt, SetShadow has to be called again before the next Begin, or a
    /// stale id gets bound.
    /// </summary>
    uint _shadowTexture;
    /// <summary>
    /// What the program's uniforms hold now. Starting at -1, which is neither a mode nor an on/off
    /// value, forces the first upload. Uniforms keep their values across Begin and End, so the
    /// cache does too; writing mode, vertexColors or look by another route would leave it out of
    /// step.
    /// </summary>
    int _mode = -1, _vertexColors = -1;
    /// <summary>
    /// No look SetBatch builds from values of 0 and up can equal -1 in its parts, so the first one
    /// gets sent.
    /// </summary>
    Vector4 _look = new(-1);

    /// <param name="widePcf">Softer shadow edges for more shadow-map reads per pixel.</param>
    /// <param name="depthCompare">The shadow map compares in the texture unit (see <see cref="DepthCompare"/>).</param>
    /// <param name="lean">Lighting at the corners of shapes rather than at every pixel, for drivers that shade on the processor.</param>
    /// <param name="solidOnly">With <paramref name="lean"/>: only lit or flat solid shapes (no blobs, badges or see-through ones), one path for every pixel.</param>
    public LitShader(bool widePcf, bool depthCompare, bool lean = false, bool solidOnly = false)
    {
        // SOLID is defined together with LEAN or not at all, because the code that fills its
        // outputs sits inside the LEAN blocks of the vertex stage; solidOnly without lean
        // therefore has no effect.
        string defines = (widePcf ? "#define PCF_WIDE\n" : "") + (depthCompare ? "#define DEPTH_COMPARE\n" : "") + (lean ? "#define LEAN\n" : "")
            + (lean && solidOnly ? "#define SOLID\n" : "");
        // GLSL wants #version ahead of everything but comments and blank space, so the defines go
        // right behind it. The match includes a bare line feed: if that line of the source were
        // worded or ended differently, Replace would find nothing and the plain variant would
        // compile without complaint.
        string vs = VertexSource.Replace("#version 330\n", "#version 330\n" + defines);
        // The same defines as for the vertex stage, or the inputs and outputs of the two would not
        // link.
        string fs = FragmentSource.Replace("#version 330\n", "#version 330\n" + defines);
        Shader = Raylib.LoadShaderFromMemory(vs, fs);
        // raylib answers a failed compile with its own default shader, which counts as valid, so
        // the id is compared as well. The check comes before the speckle texture is made, so a
        // throw here leaves no texture behind.
        if (!Raylib.IsShaderValid(Shader) || Shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("the lighting shader did not compile (OpenGL 3.3 is needed)");
        _locMode = Loc("mode");
        _locLightDir = Loc("lightDir");
        _locLightColor = Loc("lightColor");
        _locFillDir = Loc("fillDir");
        _locFillColor = Loc("fillColor");
        _locSky = Loc("ambientSky");
        _locGround = Loc("ambientGround");
        _locViewPos = Loc("viewPos");
        _locHorizon = Loc("skyHorizon");
        _locZenith = Loc("skyZenith");
        _locFog = Loc("fogParams");
        _locShadow = Loc("shadowParams");
        _locLightVP = Loc("lightVP");
        _locNormalOffset = Loc("normalOffset");
        _locLook = Loc("look");
        _locMvp = Loc("mvp");
        _locVertexColors = Loc("vertexColors");
        // A sampler uniform holds the number of a texture unit, not a texture. The units never
        // change, so setting them once is enough; Begin then binds the actual textures to units 1
        // and 2.
        Raylib.SetShaderValue(Shader, Loc("shadowMap"), ShadowUnit, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(Shader, Loc("noiseMap"), NoiseUnit, ShaderUniformDataType.Int);
        _noise = NoiseTexture(128);
    }

    /// <summary>
    /// Owned by this object until Dispose. The stored locations and cached values belong to this
    /// very program, so putting another shader in the field would make them wrong.
    /// </summary>
    public Shader Shader;

    int Loc(string name) => Raylib.GetShaderLocation(Shader, name);

    /// <summary>
    /// Both directions point the way the light travels; the shader negates them to get the
    /// direction towards the light. They are normalised here because the shader uses them in dot
    /// products as they are, so any length will do except zero, which would turn into NaN. The
    /// colours go through unchanged.
    /// </summary>
    public void SetLight(Vector3 direction, Vector3 color, Vector3 fillDirection, Vector3 fillColor, Vector3 sky, Vector3 ground)
    {
        SetVec3(_locLightDir, Vector3.Normalize(direction));
        SetVec3(_locLightColor, color);
        SetVec3(_locFillDir, Vector3.Normalize(fillDirection));
        SetVec3(_locFillColor, fillColor);
        SetVec3(_locSky, sky);
        SetVec3(_locGround, ground);
    }

    /// <summary>
    /// The three fog values travel as one vector, and haze is smoothstep(start, end, distance) *
    /// strength. With start 20, end 60 and strength 0.8, a point 40 away is halfway, so 0.4 of its
    /// colour becomes sky. fogStart must be below fogEnd, as smoothstep is undefined otherwise. The
    /// horizon and zenith colours also tint that haze, so they should be the ones the background is
    /// painted with.
    /// </summary>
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
        if (map == null || !map.Valid)
        {
            // Binding texture 0 leaves the unit empty, and the zero vector sets the shadow
            // strength to 0, at which sunlight() returns 1 and the corner-lit variants take
            // nothing off the sun. The light matrix and normal offset can keep their old values,
            // since the result no longer depends on them.
            _shadowTexture = 0;
            Raylib.SetShaderValue(Shader, _locShadow, Vector4.Zero, ShaderUniformDataType.Vec4);
            return;
        }
        _shadowTexture = map.Texture.Id;
        // Transposed because GLSL multiplies matrix * vector. The vertex stage maps the result
        // from -1..1 to 0..1 without dividing by w, so the light's projection has to be
        // orthographic.
        Raylib.SetShaderValueMatrix(Shader, _locLightVP, Matrix4x4.Transpose(viewProjection));
        // The lookup point moves one and a half shadow texels along the normal, in world units: a
        // texel 0.02 wide gives 0.03. Tying it to the texel keeps the offset in proportion when
        // the map's size or the light box changes.
        Raylib.SetShaderValue(Shader, _locNormalOffset, texelWorld * 1.5f, ShaderUniformDataType.Float);
        // a few centimetres of bias cover what the offset leaves (depth runs 0..1 over the light box)
        float bias = 0.04f / MathF.Max(depthRange, 1f);
        // A depth range of 40 gives a bias of 0.04 / 40 = 0.001; ranges under 1 count as 1, so the
        // bias never exceeds 0.04 and a zero range does not divide by zero. The map size travels
        // along because the shader works out texel positions from it.
        Raylib.SetShaderValue(Shader, _locShadow, new Vector4(map.Size, bias, strength, 0), ShaderUniformDataType.Vec4);
    }

    /// <summary>Makes the shader current with the camera's <paramref name="viewProjection"/> (row-vector convention) and binds its textures.</summary>
    public void Begin(in Matrix4x4 viewProjection)
    {
        // Shapes raylib has queued but not yet drawn go out first, so they keep their place ahead
        // of the geometry drawn with this shader.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableShader(Shader.Id);
        // Writes to whichever program is current, so it must follow EnableShader.
        Rlgl.SetUniformMatrix(_locMvp, Matrix4x4.Transpose(viewProjection));
        // EnableTexture binds to the active slot, so the slot is chosen before each bind. The
        // numbers must be those the constructor gave the samplers.
        Rlgl.ActiveTextureSlot(ShadowUnit);
        Rlgl.EnableTexture(_shadowTexture);
        Rlgl.ActiveTextureSlot(NoiseUnit);
        Rlgl.EnableTexture(_noise.Id);
        // raylib binds its own textures without choosing a slot first, so slot 0 has to be active
        // again when this returns.
        Rlgl.ActiveTextureSlot(0);
    }

    /// <summary>Gives the textures back and leaves the shader, so raylib's own drawing goes on as before.</summary>
    public void End()
    {
        // DisableTexture clears the active slot alone, so both units are visited in turn. Leaving
        // the shadow map bound could clash with a later pass that renders into it.
        Rlgl.ActiveTextureSlot(ShadowUnit);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(NoiseUnit);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableShader();
    }

    /// <summary>Colour and look of the next draw; the shader must be current (see <see cref="Begin"/>).</summary>
    public void SetBatch(in BatchLook look)
    {
        // Undoes an earlier SetMerged, so instances drawn after merged scenery take their own
        // colour again instead of the vertex colours.
        SetVertexColors(0);
        if (look.Mode != _mode)
        {
            _mode = look.Mode;
            // A copy on the stack, because SetUniform takes a pointer and a local has a fixed
            // address, while a field of a managed object would need pinning.
            int m = look.Mode;
            Rlgl.SetUniform(_locMode, &m, (int)ShaderUniformDataType.Int, 1);
        }
        // Scales 0..255 to the shader's 0..1. A Ring of 0 means a filled disc. A Fill of 255
        // becomes 1, which passes the shader's 0.999 test and skips the cut by angle; 254 becomes
        // 0.996 and is cut. Fill 64 is about a quarter turn, from the top round to the right.
        var l = new Vector4(look.Outline ? 1f : 0f, look.Noise / 255f, look.Ring / 255f, look.Fill / 255f);
        if (l != _look)
        {
            _look = l;
            Rlgl.SetUniform(_locLook, &l, (int)ShaderUniformDataType.Vec4, 1);
        }
    }

    /// <summary>The next draws are merged scenery: lit, colours and speckle from the vertices.</summary>
    public void SetMerged()
    {
        // The order matters: SetBatch switches vertex colours off, so they are switched on after
        // it.
        SetBatch(BatchLook.Lit);
        SetVertexColors(1);
    }

    void SetVertexColors(int on)
    {
        // Expects the shader to be current, as SetBatch does, since SetUniform below writes to the
        // program in use. The early return spares the driver a call when a run of draws shares one
        // setting.
        if (on == _vertexColors) return;
        _vertexColors = on;
        Rlgl.SetUniform(_locVertexColors, &on, (int)ShaderUniformDataType.Int, 1);
    }

    /// <summary>
    /// SetShaderValue is handed the shader and makes it current itself, so the setters that use
    /// this can run before Begin.
    /// </summary>
    void SetVec3(int loc, Vector3 v) => Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec3);

    /// <summary>A tiling value noise, a broad and a fine octave (about 60 and 15 cm on the ground), mipmapped so it fades to its mean far away instead of shimmering.</summary>
    static Texture2D NoiseTexture(int size)
    {
        var img = Raylib.GenImageColor(size, size, new Raylib_cs.Color(128, 128, 128, 255));
        // GenImageColor makes images of four bytes per pixel in the order of raylib's Color, which
        // is what lets the data be walked as an array of Color.
        var px = (Raylib_cs.Color*)img.Data;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // The weights add up to 1, so v stays within 0..1 with its middle near 0.5. The
                // shader subtracts that 0.5, so speckle both lightens and darkens: at full
                // strength by at most 0.5 * 0.3, or 15 percent. Both cell counts must be whole
                // numbers for the pattern to meet itself at the edges.
                float v = 0.6f * ValueNoise(x, y, 8, size) + 0.4f * ValueNoise(x, y, 32, size);
                byte b = (byte)Math.Clamp(v * 255f, 0f, 255f);
                px[y * size + x] = new Raylib_cs.Color(b, b, b, (byte)255);
            }
        var tex = Raylib.LoadTextureFromImage(img);
        // The pixels have been uploaded by now, so the copy in main memory, and px with it, can
        // go.
        Raylib.UnloadImage(img);
        // Has to come before the filter is set: raylib picks a minifying filter that uses mip
        // levels when the texture already has them.
        Raylib.GenTextureMipmaps(ref tex);
        // the nearer of two mip levels, not a blend of both: half the reads, and no one sees the step
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        // World positions times 0.2 run far outside 0..1, so the texture repeats once per 5 world
        // units; the wrapping lattice hides the seam.
        Raylib.SetTextureWrap(tex, TextureWrap.Repeat);
        return tex;
    }

    /// <summary>Smoothly blended random values on a <paramref name="cells"/>-square lattice that wraps at the edges.</summary>
    static float ValueNoise(int x, int y, int cells, int size)
    {
        // Pixel to lattice position: with size 128 and 8 cells a cell is 16 pixels wide, so x = 20
        // gives fx = 1.25, that is cell 1 and a quarter of the way to cell 2.
        float fx = x * cells / (float)size, fy = y * cells / (float)size;
        int ix = (int)fx, iy = (int)fy;
        float tx = fx - ix, ty = fy - iy;
        // Eases the blend so the slope is zero at lattice points and the cells leave no creases:
        // 0.25 becomes 0.0625 * 2.5 = 0.156, while 0, 0.5 and 1 stay put.
        tx = tx * tx * (3 - 2 * tx);
        ty = ty * ty * (3 - 2 * ty);
        // In the last cell ix + 1 equals cells, which Lattice folds back to 0; that is what makes
        // the right edge run into the left.
        float a = Lattice(ix, iy, cells), b = Lattice(ix + 1, iy, cells);
        float c = Lattice(ix, iy + 1, cells), d = Lattice(ix + 1, iy + 1, cells);
        // Bilinear blend of the four corners, multiplied out: with tx and ty both 1 everything but
        // d cancels.
        return a + (b - a) * tx + (c - a) * ty + (a - b - c + d) * tx * ty;
    }

    static float Lattice(int x, int y, int cells)
    {
        // Hashes a lattice point to the same value on every run, so the speckle never differs
        // between starts. The remainder makes column 8 of 8 the same as column 0; x and y must not
        // be negative. The products are meant to wrap at 32 bits, so this must not run in a
        // checked context.
        uint h = (uint)(x % cells) * 374761393u + (uint)(y % cells) * 668265263u;
        h = (h ^ (h >> 13)) * 1274126177u;
        // Folds the high bits into the low sixteen and scales those to 0..1, both ends included.
        // Point (0, 0) hashes to exactly 0.
        return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
    }

    public void Dispose()
    {
        // Frees what the constructor made, so the window's OpenGL context must still exist. The
        // shadow texture is left to its ShadowMap.
        Raylib.UnloadTexture(_noise);
        Raylib.UnloadShader(Shader);
    }
}
