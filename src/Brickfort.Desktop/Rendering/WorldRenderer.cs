using System.Numerics;
using Brickfort.Platform;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Brickfort.Desktop.Rendering;

/// <summary>
/// Draws the 3D part of a scene from its main camera: first the sun's shadow map, then every live
/// mesh renderer (batched by shape and colour, instanced, in both passes), the sky in the pixels they
/// left empty, blob shadows, see-through shapes, particles and world-space texts. Walks the scene's
/// render lists, which the components keep up to date, so nothing searches the scene per frame.
/// </summary>
internal sealed unsafe class WorldRenderer : IDisposable
{
    /// <summary>The sky at the horizon; also the window's clear colour.</summary>
    public static readonly RColor Sky = new(196, 224, 240, 255);
    static readonly Vector3 SkyHorizon = new(196 / 255f, 224 / 255f, 240 / 255f);
    static readonly Vector3 SkyZenith = new(92 / 255f, 156 / 255f, 222 / 255f);

    // the sun stands high behind the usual camera and to its right, so the faces turned to the player
    // are lit and shadows fall away from the camera and to the left, where they are seen. It is a
    // warm late-morning sun; the fill from the other side is the cool blue of the open sky.
    static readonly Vector3 LightDirection = Vector3.Normalize(new(-0.65f, -1f, 0.5f));
    static readonly Vector3 LightColor = new(0.80f, 0.69f, 0.52f);
    static readonly Vector3 FillDirection = Vector3.Normalize(new(0.7f, -0.35f, -0.45f));
    static readonly Vector3 FillColor = new(0.10f, 0.14f, 0.22f);
    static readonly Vector3 AmbientSky = new(0.43f, 0.49f, 0.60f);
    static readonly Vector3 AmbientGround = new(0.40f, 0.35f, 0.28f);
    /// <summary>How much of the sun a shadow takes away; the sky still lights what lies in it.</summary>
    const float ShadowStrength = 0.85f;

    /// <summary>
    /// The shadow map is read once per pixel with the card's compare-and-blend (four reads by hand
    /// where that is missing); softer filters cost llvmpipe far more than they add to the look.
    /// Its side comes from the quality: 2048 texels (about 5 cm each over the view) on a card.
    /// </summary>
    const bool WideShadowFilter = false;
    /// <summary>Shadows are drawn this far from the camera along its view; the haze hides the rest.</summary>
    const float ShadowDistance = 110f;
    /// <summary>Metres the sun's box moves by when the still scenery's shadow is kept: it is drawn again once per step walked.</summary>
    const float StillSnap = 1f;
    /// <summary>How far towards the sun a caster outside the view may stand and still shade it.</summary>
    const float CasterReach = 40f;

    const float GroundY = SceneCollector.GroundY;
    const int SkyBands = 12;

    readonly ShadowMap _shadowMap;
    readonly LitShader _shader;
    readonly LitShader _solid;
    readonly MeshLibrary _meshes = new();
    readonly MeshBatcher _batcher;
    readonly StaticSet _still;
    readonly StaticMeshes _scenery;
    readonly SceneCollector _collector;
    // room for a busy moment's particles up front, so a wave's blasts do not grow the lists in play
    readonly List<ParticleDot> _sprites = new(ParticleLook.MaxPerEffect);
    readonly List<ParticleDot> _allSprites = new(ParticleLook.MaxPerEffect * 32);
    readonly WorldTextDrawer _texts;

    readonly Texture2D _glow, _puff, _coin;

    public WorldRenderer(FontSet fonts, RenderQuality quality)
    {
        Quality = quality;
        var detail = quality.Detail > 0 ? Detail.Full : Detail.Lean;
        _batcher = new MeshBatcher(detail) { HandOverParts = quality.Software };
        _scenery = new StaticMeshes(detail);
        _still = new StaticSet(_scenery.VertexCount);
        // on the processor the still scenery's shadow is drawn once and copied in each frame
        _shadowMap = new ShadowMap(quality.ShadowMapSize, keepStill: quality.Software);
        _shader = new LitShader(WideShadowFilter, _shadowMap.DepthCompare, lean: quality.Software);
        // on the processor the solid pass, most of the frame's pixels, gets a shader of its own
        _solid = quality.Software ? new LitShader(WideShadowFilter, _shadowMap.DepthCompare, lean: true, solidOnly: true) : _shader;
        _collector = new SceneCollector(_batcher, _still, _shadowMap.Valid);
        _texts = new WorldTextDrawer(fonts, lean: quality.Software);
        _glow = SpriteTexture(64, static (x, y, r) =>
        {
            float a = MathF.Exp(-r * r * 4.5f) * (1f - Smooth(0.8f, 1f, r));
            return (1f, a);
        });
        _puff = SpriteTexture(64, static (x, y, r) =>
        {
            // a round puff with a gently uneven edge, lighter on top as if the sun were on it
            float angle = MathF.Atan2(y, x);
            float uneven = 0.035f * MathF.Sin(angle * 3f + 0.7f) + 0.025f * MathF.Sin(angle * 7f + 2.1f);
            float a = 1f - Smooth(0.35f, 1f, r + uneven);
            float shade = 0.8f + 0.2f * Math.Clamp(-y * 0.7f + 0.5f, 0f, 1f);
            return (shade, a * 0.9f);
        });
        _coin = SpriteTexture(64, static (x, y, r) =>
        {
            // a minted coin: a dark rim, a raised face lit from the top left with a stamped ring in
            // it, and a glint, so it reads as a coin on bright sand as well as on grass
            float a = 1f - Smooth(0.86f, 0.97f, r);
            float rim = Smooth(0.72f, 0.8f, r);
            float face = 0.92f + 0.18f * Math.Clamp(-(x + y) * 0.7f, -1f, 1f);
            float stamp = 1f - 0.28f * (Smooth(0.5f, 0.54f, r) - Smooth(0.58f, 0.62f, r));
            float shade = (face * stamp) * (1f - 0.42f * rim);
            float glint = MathF.Max(0f, 1f - new Vector2(x + 0.32f, y + 0.38f).Length() * 3.6f);
            return (MathF.Min(1.3f, shade + glint * glint * 0.7f), a);
        });
        if (!_shadowMap.Valid) Raylib.TraceLog(TraceLogLevel.Warning, "Brickfort: no shadow map on this driver; drawing without sun shadows");
    }

    public RenderQuality Quality { get; }
    public int LastInstanceCount => _batcher.InstanceCount;
    public int LastDrawCalls => _batcher.DrawCalls + _scenery.DrawCalls;

    /// <summary>The camera's combined view and projection of the last frame (row-vector convention).</summary>
    public Matrix4x4 ViewProjection { get; private set; } = Matrix4x4.Identity;

    /// <summary>
    /// Draws the 3D view over a <paramref name="width"/> x <paramref name="height"/> window. At a
    /// <paramref name="scale"/> under 1 the view is drawn into a target that much smaller and stretched
    /// over the window (the UI is drawn after, at full size); at 1 it is drawn straight to the window.
    /// </summary>
    public void Draw(Scene scene, int width, int height, float scale = 1f)
    {
        var cam = scene.MainCamera;
        if (cam == null || !cam.Exists() || width <= 0 || height <= 0) return;
        bool scaled = scale < 1f;
        int windowWidth = width, windowHeight = height;
        if (scaled)
        {
            width = Math.Max(1, (int)MathF.Round(width * scale));
            height = Math.Max(1, (int)MathF.Round(height * scale));
        }
        var camT = cam.Transform;
        Vector3 camPos = camT.Position;
        Quaternion camRot = camT.Rotation;
        float aspect = windowWidth / (float)windowHeight;
        Matrix4x4 viewMatrix = CameraMath.View(camPos, camRot);
        Matrix4x4 proj = CameraMath.Perspective(cam.FieldOfView, aspect, cam.NearClip, cam.FarClip);
        ViewProjection = viewMatrix * proj;

        FrameProfile.Mark("before3d");

        float far = MathF.Max(cam.FarClip, 1f);
        Matrix4x4 lightVP = Matrix4x4.Identity;
        float texel = 0, depthRange = 1;
        bool shadows = _shadowMap.Valid && ShadowFit.Fit(camPos, camRot, cam.FieldOfView, aspect, cam.NearClip,
            LightDirection, GroundY, MathF.Min(ShadowDistance, far), CasterReach, _shadowMap.Size,
            out lightVP, out texel, out depthRange, snap: _shadowMap.KeepsStill ? StillSnap : 0f);
        var view = Frustum.FromViewProjection(ViewProjection);
        var casters = shadows ? Frustum.FromViewProjection(lightVP) : view;
        Vector3 camRight = camT.Right, camUp = camT.Up, camForward = camT.Forward;
        _batcher.SetEye(camPos, height * 0.5f / MathF.Tan(Math.Clamp(cam.FieldOfView, 1f, 179f) * MathX.Deg2Rad * 0.5f));
        _collector.Collect(scene, view, casters, shadows, camRight, camUp, camForward);
        FrameProfile.Mark("track");
        _scenery.Sync(_still, view, casters, shadows);
        FrameProfile.Mark("cells");
        _batcher.Upload();
        FrameProfile.Mark("collect");
        if (shadows) _shadowMap.Render(_batcher, _meshes, _scenery, lightVP);
        FrameProfile.Mark("shadowmap");

        if (scaled)
        {
            Raylib.BeginTextureMode(Target(width, height));
            Raylib.ClearBackground(Sky);
        }
        // BeginMode3D flushes 2D work and sets up depth; our own matrices replace its camera
        Raylib.BeginMode3D(new Camera3D(camPos, camPos + camForward, camUp, cam.FieldOfView, CameraProjection.Perspective));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(viewMatrix));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));

        Prepare(_shader, camPos, far, shadows, lightVP, texel, depthRange);
        if (_solid != _shader) Prepare(_solid, camPos, far, shadows, lightVP, texel, depthRange);
        _solid.Begin(ViewProjection);
        _batcher.DrawOpaque(_solid, _meshes, _scenery);
        _solid.End();
        // the ground's part too, while the see-through shapes, particles and texts are prepared
        if (Quality.Software) GlNative.Flush();
        FrameProfile.Mark("opaque");
        DrawSky(camPos, camRot, cam.FieldOfView, aspect, cam.NearClip, far);
        FrameProfile.Mark("sky");
        _shader.Begin(ViewProjection);
        _batcher.DrawTransparent(_shader, _meshes);
        _shader.End();
        FrameProfile.Mark("transparent");

        var lists = scene.Renderables();
        DrawParticles(lists.ParticleEffects, camRight, camUp, camForward);
        FrameProfile.Mark("particles");
        _texts.Draw(lists.WorldTexts);
        FrameProfile.Mark("texts");

        Raylib.EndMode3D();
        if (scaled)
        {
            Raylib.EndTextureMode();
            // a render target's rows run bottom-up: the source is read upside down
            var t = _target.Texture;
            // the view covers the window: nothing to blend with, and on the processor blending costs a read of every pixel
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
            // a copy that only reads the picture: raylib's own shader also blends in a tint and a vertex colour at every pixel
            if (_copy.Id != 0) Raylib.BeginShaderMode(_copy);
            Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, -t.Height), new Rectangle(0, 0, windowWidth, windowHeight),
                Vector2.Zero, 0f, RColor.White);
            if (_copy.Id != 0) Raylib.EndShaderMode();
            Rlgl.DrawRenderBatchActive();
            // and the stretched view, while the UI is prepared
            if (Quality.Software) GlNative.Flush();
            Rlgl.EnableColorBlend();
            FrameProfile.Mark("upscale");
        }
    }

    RenderTexture2D _target;
    readonly Vector3[] _corners = new Vector3[4];
    Shader _copy;

    const string CopyVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string CopyFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main() { finalColor = texture(texture0, fragTexCoord); }
        """;

    /// <summary>True when <see cref="Draw"/> draws a view of <paramref name="scene"/> (it has a live camera) in a window with room.</summary>
    public static bool Draws(Scene? scene) => scene?.MainCamera is { } cam && cam.Exists();

    /// <summary>The smaller target of a scaled view, made again when the size changes.</summary>
    RenderTexture2D Target(int width, int height)
    {
        if (_target.Id != 0 && _target.Texture.Width == width && _target.Texture.Height == height) return _target;
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        if (_copy.Id == 0)
        {
            _copy = Raylib.LoadShaderFromMemory(CopyVertex, CopyFragment);
            if (!Raylib.IsShaderValid(_copy) || _copy.Id == Rlgl.GetShaderIdDefault()) _copy = default;
        }
        _target = Raylib.LoadRenderTexture(width, height);
        // stretched with a blend of its four nearest texels, so edges soften rather than step
        Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        return _target;
    }

    void Prepare(LitShader shader, Vector3 camPos, float far, bool shadows, in Matrix4x4 lightVP, float texel, float depthRange)
    {
        shader.SetLight(LightDirection, LightColor, FillDirection, FillColor, AmbientSky, AmbientGround);
        shader.SetView(camPos, SkyHorizon, SkyZenith, MathF.Min(45f, far * 0.3f), MathF.Min(170f, far), 0.75f);
        shader.SetShadow(shadows ? _shadowMap : null, lightVP, texel, depthRange, ShadowStrength);
    }

    /// <summary>A billboard's placement: its own position and x/y size, turned square to the camera.</summary>
    internal static Matrix4x4 FacingCamera(in Matrix4x4 world, Vector3 right, Vector3 up, Vector3 forward)
    {
        float sx = new Vector3(world.M11, world.M12, world.M13).Length();
        float sy = new Vector3(world.M21, world.M22, world.M23).Length();
        var t = world.Translation;
        return new Matrix4x4(
            right.X * sx, right.Y * sx, right.Z * sx, 0,
            up.X * sy, up.Y * sy, up.Z * sy, 0,
            forward.X, forward.Y, forward.Z, 0,
            t.X, t.Y, t.Z, 1);
    }

    /// <summary>The sky's colour for a view ray rising by <paramref name="elevation"/> (the sine of its angle); the shader's skyAt is the same curve.</summary>
    static Vector3 SkyAt(float elevation)
    {
        float t = Math.Clamp((elevation + 0.55f) / 1.1f, 0f, 1f);
        return Vector3.Lerp(SkyHorizon, SkyZenith, t * t * (3f - 2f * t));
    }

    /// <summary>
    /// Paints the background in bands from the top of the window down, each by the elevation of the
    /// view ray through it. Drawn after the solid shapes on the far plane, so only the pixels they left
    /// empty are painted (the depth test throws the rest away before any shading).
    /// </summary>
    void DrawSky(Vector3 camPos, Quaternion camRot, float fovY, float aspect, float near, float far)
    {
        Vector3 f = Vector3.Transform(MathX.Forward, camRot);
        Vector3 u = Vector3.Transform(MathX.Up, camRot);
        Vector3 r = Vector3.Transform(MathX.Right, camRot);
        float tanY = MathF.Tan(Math.Clamp(fovY, 1f, 179f) * MathX.Deg2Rad * 0.5f), tanX = tanY * aspect;
        Rlgl.DrawRenderBatchActive();
        Matrix4x4 view = Rlgl.GetMatrixModelview(), proj = Rlgl.GetMatrixProjection();
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        const float z = 0.99999f;
        Rlgl.Begin(DrawMode.Quads);
        RColor top = SkyColor(f, u, tanY, 1f);
        for (int band = 0; band < SkyBands; band++)
        {
            float y0 = 1f - 2f * band / SkyBands, y1 = 1f - 2f * (band + 1) / SkyBands;
            RColor bottom = SkyColor(f, u, tanY, y1);
            // seen from above, the ground fills most bands (often all): their pixels are never the sky's
            if (BandCovered(camPos, f, r * tanX, u * tanY, y0, y1, near, far))
            {
                top = bottom;
                continue;
            }
            Rlgl.Color4ub(top.R, top.G, top.B, 255);
            Rlgl.Vertex3f(-1, y0, z);
            Rlgl.Vertex3f(1, y0, z);
            Rlgl.Color4ub(bottom.R, bottom.G, bottom.B, 255);
            Rlgl.Vertex3f(1, y1, z);
            Rlgl.Vertex3f(-1, y1, z);
            top = bottom;
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Rlgl.SetMatrixModelView(view);
        Rlgl.SetMatrixProjection(proj);
    }

    /// <summary>True when one ground piece lies under the whole band of the view from <paramref name="y0"/> down to <paramref name="y1"/> (-1..1).</summary>
    bool BandCovered(Vector3 eye, Vector3 forward, Vector3 right, Vector3 up, float y0, float y1, float near, float far)
    {
        _corners[0] = forward - right + up * y0;
        _corners[1] = forward + right + up * y0;
        _corners[2] = forward - right + up * y1;
        _corners[3] = forward + right + up * y1;
        return _scenery.GroundFills(eye, _corners, forward, near, far);
    }

    static RColor SkyColor(Vector3 forward, Vector3 up, float tanY, float ndcY)
    {
        Vector3 ray = Vector3.Normalize(forward + up * (ndcY * tanY));
        Vector3 c = SkyAt(ray.Y) * 255f;
        return new RColor((byte)c.X, (byte)c.Y, (byte)c.Z, (byte)255);
    }

    /// <summary>
    /// All particles in one blend that covers and adds at once (premultiplied alpha): a puff hides
    /// what is behind it, a glow mostly adds light, so sparks shine on grass and still show on sand.
    /// </summary>
    void DrawParticles(IReadOnlyList<ParticleEffect> effects, Vector3 right, Vector3 up, Vector3 forward)
    {
        if (effects.Count == 0) return;
        _allSprites.Clear();
        for (int i = 0; i < effects.Count; i++)
        {
            var fx = effects[i];
            var t = fx.Transform;
            ParticleLook.Collect(fx, t.Position, t.Forward, _sprites);
            _allSprites.AddRange(_sprites);
        }
        if (_allSprites.Count == 0) return;

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        // puffs first, so the glows of the same moment shine through them
        DrawSprites(ParticleSprite.Puff, _puff, right, up, forward);
        DrawSprites(ParticleSprite.Disc, _coin, right, up, forward);
        DrawSprites(ParticleSprite.Mote, _glow, right, up, forward);
        DrawSprites(ParticleSprite.Glow, _glow, right, up, forward);
        DrawSprites(ParticleSprite.Spark, _glow, right, up, forward);
        Raylib.EndBlendMode();
        Rlgl.SetTexture(0);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    void DrawSprites(ParticleSprite kind, Texture2D texture, Vector3 right, Vector3 up, Vector3 forward)
    {
        // how much a sprite hides what lies behind it; the rest of its light adds. Glows keep enough
        // cover to show their colour on the bright sand, where pure light would wash out to white.
        float cover = kind switch { ParticleSprite.Glow => 0.55f, ParticleSprite.Spark => 0.7f, ParticleSprite.Mote => 0.85f, _ => 1f };
        // coins and motes are small; drawn a little larger they read as coins and healing, not dust
        float scale = kind switch { ParticleSprite.Disc => 1.6f, ParticleSprite.Mote => 1.5f, _ => 1f };
        bool hot = kind is ParticleSprite.Glow or ParticleSprite.Spark;
        bool any = false;
        foreach (var s in _allSprites)
        {
            if (s.Kind != kind) continue;
            if (!any)
            {
                Rlgl.SetTexture(texture.Id);
                Rlgl.Begin(DrawMode.Quads);
                any = true;
            }
            float half = s.Size * 0.5f * scale;
            if (!(kind == ParticleSprite.Spark && StreakAxes(s.Velocity, forward, half, out var rx, out var uy)))
            {
                float turn = kind == ParticleSprite.Puff ? s.Spin : 0f;
                float c = MathF.Cos(turn) * half, sn = MathF.Sin(turn) * half;
                rx = right * c + up * sn;
                uy = up * c - right * sn;
                // coins tumble as they fly: seen edge-on now and then, face-on in between
                if (kind == ParticleSprite.Disc) rx *= MathF.Max(0.18f, MathF.Abs(MathF.Cos(s.Spin * 5f)));
            }
            // kept above the ground, which would otherwise cut a flat edge through a puff sinking into it
            Vector3 at = s.Position;
            float reach = MathF.Abs(rx.Y) + MathF.Abs(uy.Y);
            if (at.Y - reach < GroundY + 0.02f && at.Y > GroundY - reach) at.Y = GroundY + 0.02f + reach;
            var col = s.Color;
            float a = Math.Clamp(col.A, 0f, 1f);
            Quad(at, rx, uy, col.R, col.G, col.B, a, cover);
            // a white-hot middle makes a spark or flash read as light, not as paint
            if (hot) Quad(at, rx * 0.45f, uy * 0.45f, Hot(col.R), Hot(col.G), Hot(col.B), a, cover);
        }
        if (any) Rlgl.End();
    }

    static float Hot(float channel) => channel + (1f - channel) * 0.7f;

    /// <summary>A spark's quad stretched along its flight as the eye sees it; false when it hardly moves across the view.</summary>
    static bool StreakAxes(Vector3 velocity, Vector3 forward, float half, out Vector3 along, out Vector3 side)
    {
        Vector3 across = velocity - forward * Vector3.Dot(velocity, forward);
        float speed = across.Length();
        along = side = default;
        if (speed <= 0.05f) return false;
        Vector3 dir = across / speed;
        along = dir * (half + speed * 0.035f);
        side = Vector3.Normalize(Vector3.Cross(dir, forward)) * (half * 0.85f);
        return true;
    }

    static void Quad(Vector3 centre, Vector3 rx, Vector3 uy, float r, float g, float b, float a, float cover)
    {
        Rlgl.Color4ub(Byte(r * a), Byte(g * a), Byte(b * a), Byte(a * cover));
        Vertex(centre - rx - uy, 0, 1);
        Vertex(centre + rx - uy, 1, 1);
        Vertex(centre + rx + uy, 1, 0);
        Vertex(centre - rx + uy, 0, 0);
    }

    static byte Byte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    static void Vertex(Vector3 v, float u, float t)
    {
        Rlgl.TexCoord2f(u, t);
        Rlgl.Vertex3f(v.X, v.Y, v.Z);
    }

    static float Smooth(float e0, float e1, float x)
    {
        float t = Math.Clamp((x - e0) / (e1 - e0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>A premultiplied white sprite: <paramref name="shape"/> gives (brightness, coverage) at a point of the unit disc.</summary>
    static Texture2D SpriteTexture(int size, Func<float, float, float, (float shade, float alpha)> shape)
    {
        var img = Raylib.GenImageColor(size, size, new RColor(0, 0, 0, 0));
        var px = (RColor*)img.Data;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float fx = (x + 0.5f) / size * 2f - 1f, fy = (y + 0.5f) / size * 2f - 1f;
                var (shade, alpha) = shape(fx, fy, MathF.Sqrt(fx * fx + fy * fy));
                alpha = Math.Clamp(alpha, 0f, 1f);
                byte v = Byte(shade * alpha);
                px[y * size + x] = new RColor(v, v, v, Byte(alpha));
            }
        var tex = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        return tex;
    }

    internal static Shape ShapeOf(PrimitiveMesh m) => m switch
    {
        PrimitiveMesh.Cube => Shape.Cube,
        PrimitiveMesh.Cylinder => Shape.Cylinder,
        PrimitiveMesh.Sphere => Shape.Sphere,
        PrimitiveMesh.Capsule => Shape.Capsule,
        PrimitiveMesh.Plane => Shape.Plane,
        PrimitiveMesh.Billboard => Shape.Billboard,
        _ => Shape.Cube,
    };

    internal static RColor ToRl(Platform.Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RColor(r, g, b, a);
    }

    public void Dispose()
    {
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        if (_copy.Id != 0) Raylib.UnloadShader(_copy);
        Raylib.UnloadTexture(_glow);
        Raylib.UnloadTexture(_puff);
        Raylib.UnloadTexture(_coin);
        _batcher.Dispose();
        _scenery.Dispose();
        _meshes.Dispose();
        _shadowMap.Dispose();
        if (_solid != _shader) _solid.Dispose();
        _shader.Dispose();
    }
}
