using System.Numerics;
using Brickfort.Platform;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Brickfort.Desktop.Rendering;

/// <summary>
/// Draws the 3D part of a scene from its main camera: every live mesh renderer (batched by shape and
/// colour, instanced), blob shadows, particles and world-space texts. Walks the scene's render lists,
/// which the components keep up to date, so nothing searches the scene per frame.
/// </summary>
internal sealed class WorldRenderer : IDisposable
{
    public static readonly RColor Sky = new(158, 206, 236, 255);
    static readonly Vector3 SkyLinear = new(158 / 255f, 206 / 255f, 236 / 255f);
    // light from behind the usual camera's left shoulder, so the faces turned to the player are lit
    static readonly Vector3 LightDirection = Vector3.Normalize(new(-0.35f, -1f, 0.55f));
    static readonly Vector3 LightColor = new(0.78f, 0.76f, 0.70f);
    static readonly Vector3 AmbientSky = new(0.46f, 0.50f, 0.56f);
    static readonly Vector3 AmbientGround = new(0.34f, 0.31f, 0.27f);

    /// <summary>Height of the ground that blob shadows lie on.</summary>
    const float GroundY = 0f;
    const float ShadowLift = 0.015f;
    const float ShadowFadeHeight = 8f;

    readonly LitShader _shader = new();
    readonly MeshLibrary _meshes = new();
    readonly MeshBatcher _batcher = new();
    readonly List<ParticleSprite> _sprites = new();
    readonly WorldTextDrawer _texts;

    readonly Texture2D _softDot;

    public WorldRenderer(FontSet fonts)
    {
        _texts = new WorldTextDrawer(fonts);
        // particles are soft round dots, not hard squares
        var img = Raylib.GenImageGradientRadial(32, 32, 0.35f, RColor.White, new RColor(255, 255, 255, 0));
        _softDot = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(_softDot, TextureFilter.Bilinear);
    }

    public int LastInstanceCount => _batcher.InstanceCount;
    public int LastDrawCalls => _batcher.DrawCalls;

    /// <summary>The camera's combined view and projection of the last frame (row-vector convention).</summary>
    public Matrix4x4 ViewProjection { get; private set; } = Matrix4x4.Identity;

    public void Draw(Scene scene, int width, int height)
    {
        var cam = scene.MainCamera;
        if (cam == null || !cam.Exists() || width <= 0 || height <= 0) return;
        var camT = cam.Transform;
        Vector3 camPos = camT.Position;
        Quaternion camRot = camT.Rotation;
        Matrix4x4 view = CameraMath.View(camPos, camRot);
        Matrix4x4 proj = CameraMath.Perspective(cam.FieldOfView, width / (float)height, cam.NearClip, cam.FarClip);
        ViewProjection = view * proj;

        // BeginMode3D flushes 2D work and sets up depth; our own matrices replace its camera
        Raylib.BeginMode3D(new Camera3D(camPos, camPos + camT.Forward, camT.Up, cam.FieldOfView, CameraProjection.Perspective));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));

        _shader.SetLight(LightDirection, LightColor, AmbientSky, AmbientGround);
        float far = MathF.Max(cam.FarClip, 1f);
        _shader.SetView(camPos, SkyLinear, MathF.Min(70f, far * 0.5f), MathF.Min(190f, far));

        var lists = scene.Renderables();
        _batcher.Clear();
        var meshes = lists.MeshRenderers;
        for (int i = 0; i < meshes.Count; i++)
        {
            var r = meshes[i];
            Matrix4x4 world = r.WorldMatrix;
            _batcher.Add(ShapeOf(r.Mesh), world, ToRl(r.Color));
            if (r.CastsBlobShadow) AddBlobShadow(world, r.Mesh);
        }
        _batcher.Draw(_shader, _meshes);

        DrawParticles(lists.ParticleEffects, camT.Right, camT.Up);
        _texts.Draw(lists.WorldTexts);

        Raylib.EndMode3D();
    }

    void AddBlobShadow(in Matrix4x4 world, PrimitiveMesh mesh)
    {
        Vector3 pos = world.Translation;
        float height = pos.Y - GroundY;
        // a shape's half-height: a standing capsule's feet are one unit below its centre
        float sy = new Vector3(world.M21, world.M22, world.M23).Length();
        float halfHeight = mesh is PrimitiveMesh.Capsule or PrimitiveMesh.Cylinder ? sy : sy * 0.5f;
        float lift = MathF.Max(0, height - halfHeight);
        if (height < -0.5f || lift > ShadowFadeHeight) return;
        float sx = new Vector3(world.M11, world.M12, world.M13).Length();
        float sz = new Vector3(world.M31, world.M32, world.M33).Length();
        float diameter = MathF.Max(sx, sz) * 1.35f * (1f + lift * 0.08f);
        float alpha = 0.5f * (1f - lift / ShadowFadeHeight);
        var m = Matrix4x4.CreateScale(diameter, 1f, diameter) * Matrix4x4.CreateTranslation(pos.X, GroundY + ShadowLift, pos.Z);
        _batcher.Add(Shape.Quad, m, new RColor((byte)20, (byte)24, (byte)30, (byte)(alpha * 255)), LitShader.ModeBlob);
    }

    void DrawParticles(IReadOnlyList<ParticleEffect> effects, Vector3 right, Vector3 up)
    {
        if (effects.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(_softDot.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i < effects.Count; i++)
        {
            var fx = effects[i];
            var t = fx.Transform;
            ParticleLook.Collect(fx, t.Position, t.Forward, _sprites);
            foreach (var s in _sprites)
            {
                var (cr, cg, cb, ca) = s.Color.ToBytes();
                Rlgl.Color4ub(cr, cg, cb, ca);
                Vector3 rx = right * (s.Size * 0.5f), uy = up * (s.Size * 0.5f);
                Vertex(s.Position - rx - uy, 0, 1);
                Vertex(s.Position + rx - uy, 1, 1);
                Vertex(s.Position + rx + uy, 1, 0);
                Vertex(s.Position - rx + uy, 0, 0);
            }
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    static void Vertex(Vector3 v, float u, float t)
    {
        Rlgl.TexCoord2f(u, t);
        Rlgl.Vertex3f(v.X, v.Y, v.Z);
    }

    internal static Shape ShapeOf(PrimitiveMesh m) => m switch
    {
        PrimitiveMesh.Cube => Shape.Cube,
        PrimitiveMesh.Cylinder => Shape.Cylinder,
        PrimitiveMesh.Sphere => Shape.Sphere,
        PrimitiveMesh.Capsule => Shape.Capsule,
        PrimitiveMesh.Plane => Shape.Plane,
        _ => Shape.Cube,
    };

    internal static RColor ToRl(Platform.Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RColor(r, g, b, a);
    }

    public void Dispose()
    {
        Raylib.UnloadTexture(_softDot);
        _meshes.Dispose();
        _shader.Dispose();
    }
}
