using System.Numerics;
using Brickfort.Platform;
using RColor = Raylib_cs.Color;

namespace Brickfort.Desktop.Rendering;

/// <summary>
/// The part of a drawn frame that needs no graphics card: walks the scene's live mesh renderers, lets
/// the still ones stay in the merged scenery and puts the rest, with their blob shadows, into the
/// frame's batches. Runs every drawn frame, so it keeps no garbage once its lists have grown.
/// </summary>
internal sealed class SceneCollector
{
    /// <summary>Height of the ground that blob shadows lie on.</summary>
    public const float GroundY = 0f;
    const float ShadowLift = 0.015f;
    const float ShadowFadeHeight = 8f;

    readonly MeshBatcher _batcher;
    readonly StaticSet _still;
    readonly bool _sunShadows;
    Scene? _scene;

    /// <param name="sunShadows">The sun's shadow map is drawn, so blob shadows only mark the contact.</param>
    public SceneCollector(MeshBatcher batcher, StaticSet still, bool sunShadows)
    {
        _batcher = batcher;
        _still = still;
        _sunShadows = sunShadows;
    }

    /// <summary>
    /// One frame's shapes: <paramref name="view"/> is what the camera sees, <paramref name="casters"/> the
    /// sun's box when <paramref name="shadows"/> are drawn; badges turn to the camera's axes.
    /// </summary>
    public void Collect(Scene scene, in Frustum view, in Frustum casters, bool shadows,
        Vector3 camRight, Vector3 camUp, Vector3 camForward)
    {
        if (scene != _scene)
        {
            // once per scene: every renderer it holds, pooled copies included, may be live at once
            _scene = scene;
            int renderers = scene.FindComponents<MeshRenderer>(includeInactive: true).Count;
            _still.Reserve(renderers);
            _batcher.Reserve(renderers);
        }
        var meshes = scene.Renderables().MeshRenderers;
        _batcher.Clear();
        _still.BeginFrame();
        var shadowBox = shadows ? casters : Frustum.Everything;
        for (int i = 0; i < meshes.Count; i++)
        {
            var r = meshes[i];
            var look = LookOf(r.Material);
            var color = WorldRenderer.ToRl(r.Color);
            var shape = WorldRenderer.ShapeOf(r.Mesh);
            bool badge = r.Mesh == PrimitiveMesh.Billboard;
            if (badge) look.Mode = LitShader.ModeBadge;
            // still, solid, plain pieces go into the merged scenery, drawn by the cell
            bool mergeable = !badge && color.A == 255 && !look.Outline;
            if (!_still.Track(r, look.Key(shape, Detail.Full, color, exactColour: true), mergeable, out var world))
            {
                if (badge) world = WorldRenderer.FacingCamera(world, camRight, camUp, camForward);
                _batcher.Add(shape, world, color, look, view, shadowBox, shadows);
            }
            if (r.CastsBlobShadow) AddBlobShadow(world, r.Mesh, view);
        }
        _still.EndFrame();
    }

    static BatchLook LookOf(Platform.Material? m)
    {
        var look = BatchLook.Lit;
        if (m == null) return look;
        look.Outline = m.Outline;
        look.Noise = Byte(m.Noise);
        look.Ring = Byte(m.Ring);
        look.Fill = Byte(m.Fill);
        return look;
    }

    static byte Byte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    void AddBlobShadow(in Matrix4x4 world, PrimitiveMesh mesh, in Frustum view)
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
        // with the sun's shadow cast beside it, the blob is the dark contact right under the feet
        float diameter = MathF.Max(sx, sz) * 1.25f * (1f + lift * 0.08f);
        float alpha = (_sunShadows ? 0.42f : 0.5f) * (1f - lift / ShadowFadeHeight);
        var m = Matrix4x4.CreateScale(diameter, 1f, diameter) * Matrix4x4.CreateTranslation(pos.X, GroundY + ShadowLift, pos.Z);
        var look = BatchLook.Lit;
        look.Mode = LitShader.ModeBlob;
        _batcher.Add(Shape.Quad, m, new RColor((byte)24, (byte)26, (byte)38, (byte)(alpha * 255)), look, view, Frustum.Everything, castsShadow: false);
    }
}
