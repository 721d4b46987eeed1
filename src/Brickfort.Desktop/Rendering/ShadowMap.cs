using System.Numerics;
using Brickfort.Platform;
using Raylib_cs;

namespace Brickfort.Desktop.Rendering;

/// <summary>
/// Where the sun's shadow map looks: an orthographic box along the light that covers the part of the
/// ground the camera sees (up to a distance), reaching back towards the light far enough that tall
/// things outside the view still throw their shadows into it. Matrices use the row-vector convention.
/// </summary>
internal static class ShadowFit
{
    /// <summary>The box's side is rounded up to this, so it does not change size as the camera slides.</summary>
    const float SizeStep = 4f;

    /// <summary>
    /// The light's view-projection: world to clip space (-1..1 in x, y and depth, depth growing along
    /// <paramref name="lightDir"/>). Texels are snapped to the world, so shadow edges stand still
    /// while the camera follows the character. <paramref name="texelWorld"/> is a texel's side and
    /// <paramref name="depthRange"/> the box's depth, both in metres. False when the camera is unusable.
    /// </summary>
    /// <param name="snap">
    /// When above zero, metres the box moves by (and its side and depth grow by, so the view stays
    /// inside it): the box then stands still while the camera moves within a step, so what the map
    /// holds of the still scenery can be kept from frame to frame.
    /// </param>
    public static bool Fit(Vector3 camPos, Quaternion camRot, float fovY, float aspect, float near,
        Vector3 lightDir, float groundY, float maxDistance, float casterReach, int mapSize,
        out Matrix4x4 viewProjection, out float texelWorld, out float depthRange, float snap = 0f)
    {
        viewProjection = Matrix4x4.Identity;
        texelWorld = 0;
        depthRange = 1;
        if (!(aspect > 0) || !float.IsFinite(aspect) || mapSize <= 0 || !(maxDistance > 0)) return false;
        Basis(lightDir, out var r, out var u, out var f);

        Vector3 cf = Vector3.Transform(MathX.Forward, camRot);
        Vector3 cr = Vector3.Transform(MathX.Right, camRot);
        Vector3 cu = Vector3.Transform(MathX.Up, camRot);
        float tanY = MathF.Tan(Math.Clamp(fovY, 1f, 179f) * MathX.Deg2Rad * 0.5f);
        float tanX = tanY * aspect;
        near = MathF.Max(near, 0.01f);

        float minX = float.MaxValue, minY = float.MaxValue, minD = float.MaxValue;
        float maxX = float.MinValue, maxY = float.MinValue, maxD = float.MinValue;
        for (int corner = 0; corner < 4; corner++)
        {
            float sx = (corner & 1) == 0 ? -1 : 1, sy = (corner & 2) == 0 ? -1 : 1;
            Vector3 dir = Vector3.Normalize(cf + cr * (sx * tanX) + cu * (sy * tanY));
            // the frustum between the near plane and where the corner ray meets the ground
            float reach = maxDistance;
            if (dir.Y < -1e-4f)
            {
                float t = (groundY - camPos.Y) / dir.Y;
                if (t > 0) reach = MathF.Min(reach, t);
            }
            Include(camPos + dir * near);
            Include(camPos + dir * MathF.Max(reach, near));
        }
        if (!float.IsFinite(minX + maxX + minY + maxY + minD + maxD)) return false;

        float size = MathF.Max(maxX - minX, maxY - minY);
        bool coarse = snap > 0;
        size = MathF.Ceiling((size + 1f + (coarse ? 2f * snap : 0f)) / SizeStep) * SizeStep;
        texelWorld = size / mapSize;
        float step = coarse ? snap : texelWorld;
        float cx = Snap((minX + maxX) * 0.5f, step);
        float cy = Snap((minY + maxY) * 0.5f, step);
        float d0 = minD - casterReach, d1 = maxD + 1f;
        if (coarse)
        {
            d0 = MathF.Floor(d0 / snap) * snap;
            d1 = MathF.Ceiling(d1 / snap) * snap;
        }
        depthRange = d1 - d0;
        float s = 2f / size, k = 2f / (d1 - d0);
        viewProjection = new Matrix4x4(
            r.X * s, u.X * s, f.X * k, 0,
            r.Y * s, u.Y * s, f.Y * k, 0,
            r.Z * s, u.Z * s, f.Z * k, 0,
            -cx * s, -cy * s, -(d1 + d0) / (d1 - d0), 1);
        return true;

        void Include(Vector3 p)
        {
            float x = Vector3.Dot(p, r), y = Vector3.Dot(p, u), d = Vector3.Dot(p, f);
            minX = MathF.Min(minX, x); maxX = MathF.Max(maxX, x);
            minY = MathF.Min(minY, y); maxY = MathF.Max(maxY, y);
            minD = MathF.Min(minD, d); maxD = MathF.Max(maxD, d);
        }
    }

    /// <summary>
    /// Axes looking along the light, laid out like a camera's (right = up x forward in our left-handed
    /// world), so a triangle's front face is the same side for the light as for the camera.
    /// </summary>
    internal static void Basis(Vector3 lightDir, out Vector3 right, out Vector3 up, out Vector3 forward)
    {
        forward = Vector3.Normalize(lightDir);
        Vector3 helper = MathF.Abs(forward.Y) > 0.99f ? MathX.Forward : MathX.Up;
        right = Vector3.Normalize(Vector3.Cross(helper, forward));
        up = Vector3.Cross(forward, right);
    }

    static float Snap(float v, float step) => MathF.Floor(v / step) * step;
}

/// <summary>
/// A depth-only picture of the scene seen from the sun, drawn with the frame's instanced batches
/// before the camera's pass; the lighting shader compares against it. Falls back to "no shadows"
/// when the driver will not make the framebuffer.
/// </summary>
internal sealed unsafe class ShadowMap : IDisposable
{
    const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        // one fixed place in both of our shaders: raylib leaves the per-instance step set on the
        // mesh's vertex array, so any other input landing here in the other shader would be garbled
        layout(location = 12) in mat4 instanceTransform;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        }
        """;

    // depth only: nothing to write
    const string FragmentSource = """
        #version 330
        void main() { }
        """;

    readonly uint _fbo;
    readonly uint _depth;
    // the still scenery's casters alone, kept while the sun's box and the scenery stay as they were
    readonly uint _stillFbo;
    readonly uint _stillDepth;
    Matrix4x4 _stillView;
    int _stillRevision = -1;
    /// <summary>Tiles per side of the map that the moving casters are tracked in.</summary>
    internal const int Tiles = 16;
    // the tiles last frame's moving casters drew into, and this frame's: only those lose the still
    // scenery's depth, so only those are copied back from the kept map before the next frame's casters
    bool[] _moved = new bool[Tiles * Tiles], _movedNow = new bool[Tiles * Tiles];
    bool _movedKnown;
    readonly TileRuns _runs = new(Tiles);
    readonly uint _color;
    readonly Shader _shader;
    readonly int _mvpLoc = -1;

    /// <param name="keepStill">Keep the still scenery's part of the map in a second one and copy it in each frame.</param>
    public ShadowMap(int size, bool keepStill = false)
    {
        Size = size;
        _shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (!Raylib.IsShaderValid(_shader) || _shader.Id == Rlgl.GetShaderIdDefault()) return;
        _mvpLoc = Raylib.GetShaderLocation(_shader, "mvp");

        _fbo = Rlgl.LoadFramebuffer();
        if (_fbo == 0) return;
        _depth = Rlgl.LoadTextureDepth(size, size, false);
        if (_depth == 0) return;
        Rlgl.FramebufferAttach(_fbo, _depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(_fbo))
        {
            // older drivers want a colour buffer even when nothing is drawn into it
            _color = Rlgl.LoadTexture(null, size, size, PixelFormat.UncompressedGrayscale, 1);
            Rlgl.FramebufferAttach(_fbo, _color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            if (!Rlgl.FramebufferComplete(_fbo)) return;
        }
        Valid = true;
        DepthCompare = Rendering.DepthCompare.TryEnable(_depth);
        if (keepStill && _color == 0)
        {
            _stillFbo = Rlgl.LoadFramebuffer();
            if (_stillFbo != 0) _stillDepth = Rlgl.LoadTextureDepth(size, size, false);
            if (_stillDepth != 0) Rlgl.FramebufferAttach(_stillFbo, _stillDepth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
            if (_stillDepth == 0 || !Rlgl.FramebufferComplete(_stillFbo))
            {
                if (_stillFbo != 0) Rlgl.UnloadFramebuffer(_stillFbo);
                if (_stillDepth != 0) Rlgl.UnloadTexture(_stillDepth);
                _stillFbo = _stillDepth = 0;
            }
        }
    }

    /// <summary>The still scenery's part is kept between frames (see the constructor).</summary>
    public bool KeepsStill => _stillFbo != 0;

    /// <summary>Times the still part was drawn again (a steady view draws it once).</summary>
    public int StillRedraws { get; private set; }

    /// <summary>The map is sampled with the card's own depth comparison and filtering.</summary>
    public bool DepthCompare { get; }

    /// <summary>False when this machine cannot draw shadows; the scene is then lit without them.</summary>
    public bool Valid { get; }

    public int Size { get; }

    /// <summary>The depth picture, for sampling: with <see cref="DepthCompare"/> through a shadow sampler, else texel by texel.</summary>
    public Texture2D Texture => new()
    {
        Id = Valid ? _depth : 0, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedR32,
    };

    /// <summary>Draws the batches' opaque shapes into the map from the light's <paramref name="viewProjection"/>.</summary>
    public void Render(MeshBatcher batcher, MeshLibrary meshes, StaticMeshes scenery, in Matrix4x4 viewProjection)
    {
        if (!Valid) return;
        Rlgl.DrawRenderBatchActive();
        var target = new RenderTexture2D
        {
            Id = _fbo,
            Texture = new Texture2D { Id = _color, Width = Size, Height = Size, Mipmaps = 1 },
            Depth = Texture,
        };
        if (KeepsStill)
        {
            if (viewProjection != _stillView || scenery.Rebuilds != _stillRevision)
            {
                var still = target;
                still.Id = _stillFbo;
                still.Depth.Id = _stillDepth;
                Raylib.BeginTextureMode(still);
                BeginCasters();
                scenery.DrawCasters(_shader.Id, _mvpLoc, viewProjection);
                EndCasters();
                _stillView = viewProjection;
                _stillRevision = scenery.Rebuilds;
                StillRedraws++;
                _movedKnown = false;
            }
            FrameProfile.Mark("shadowstill");
            // a copy of the kept depth is far cheaper on the processor than drawing the scenery again,
            // and only where last frame's moving casters drew is one needed
            Rlgl.BindFramebuffer(ReadFramebuffer, _stillFbo);
            Rlgl.BindFramebuffer(DrawFramebuffer, _fbo);
            if (!_movedKnown) CopyStill(0, 0, Tiles, Tiles);
            else
            {
                _runs.Find(_moved);
                for (int i = 0; i < _runs.Count; i++)
                {
                    var (x0, y0, x1, y1) = _runs[i];
                    CopyStill(x0, y0, x1, y1);
                }
            }
            batcher.MarkCasterTiles(viewProjection, _movedNow, Tiles, Size);
            (_moved, _movedNow) = (_movedNow, _moved);
            _movedKnown = true;
            Rlgl.BindFramebuffer(ReadFramebuffer, 0);
            Rlgl.BindFramebuffer(DrawFramebuffer, 0);
            FrameProfile.Mark("shadowblit");
            Raylib.BeginTextureMode(target);
            Rlgl.EnableDepthTest();
            Rlgl.EnableDepthMask();
            Rlgl.SetCullFace(0);
            batcher.DrawCasters(_shader.Id, _mvpLoc, viewProjection, meshes, null);
            EndCasters();
        }
        else
        {
            Raylib.BeginTextureMode(target);
            BeginCasters();
            batcher.DrawCasters(_shader.Id, _mvpLoc, viewProjection, meshes, scenery);
            EndCasters();
        }
        // what follows in the frame is 2D until the camera's pass turns depth on again
        Rlgl.DisableDepthTest();
    }

    /// <summary>Copies the kept map's tiles from (<paramref name="x0"/>, <paramref name="y0"/>) up to, not including, (<paramref name="x1"/>, <paramref name="y1"/>).</summary>
    void CopyStill(int x0, int y0, int x1, int y1)
    {
        int t = Size / Tiles;
        int ax = x0 * t, ay = y0 * t, bx = x1 == Tiles ? Size : x1 * t, by = y1 == Tiles ? Size : y1 * t;
        // raylib hands these to glBlitFramebuffer as they are: corners, not sizes
        BlitFramebuffer(ax, ay, bx, by, ax, ay, bx, by, DepthBufferBit);
        FrameProfile.Tally("shadow-copied-texels", (long)(bx - ax) * (by - ay));
    }

    static void BeginCasters()
    {
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.ClearScreenBuffers();
        // the faces turned away from the sun: a lit face then never shadows itself
        Rlgl.SetCullFace(0);
    }

    static void EndCasters()
    {
        Rlgl.SetCullFace(1);
        Raylib.EndTextureMode();
    }

    const uint ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9;
    const int DepthBufferBit = 0x100;

    // raylib's own; the binding in the package takes no arguments, so it is declared here as raylib has it
    [System.Runtime.InteropServices.DllImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    static extern void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    public void Dispose()
    {
        if (_stillFbo != 0) Rlgl.UnloadFramebuffer(_stillFbo);
        if (_stillDepth != 0) Rlgl.UnloadTexture(_stillDepth);
        if (_fbo != 0) Rlgl.UnloadFramebuffer(_fbo);
        if (_depth != 0) Rlgl.UnloadTexture(_depth);
        if (_color != 0) Rlgl.UnloadTexture(_color);
        if (_shader.Id != 0 && _shader.Id != Rlgl.GetShaderIdDefault()) Raylib.UnloadShader(_shader);
    }
}

/// <summary>
/// The marked tiles of a square grid as few rectangles: runs along each row, a run joined to the one
/// right above it when both span the same columns. Each rectangle is one copy, and a copy has a cost
/// of its own on the processor, so a handful of larger ones beat many small ones.
/// </summary>
internal sealed class TileRuns
{
    readonly int _side;
    readonly (int X0, int Y0, int X1, int Y1)[] _rects;
    // the rectangles still open at the row above: they may grow by one more row
    readonly int[] _open, _next;
    int _openCount;

    public TileRuns(int side)
    {
        _side = side;
        _rects = new (int, int, int, int)[side * side];
        _open = new int[side];
        _next = new int[side];
    }

    public int Count { get; private set; }

    /// <summary>Marked tiles in the last <see cref="Find"/>.</summary>
    public int Tiles { get; private set; }

    public (int X0, int Y0, int X1, int Y1) this[int i] => _rects[i];

    /// <summary>Covers the marked tiles of <paramref name="marked"/> (row by row, <c>side</c> to a row) with rectangles, each tile in exactly one.</summary>
    public void Find(ReadOnlySpan<bool> marked)
    {
        Count = 0;
        Tiles = 0;
        _openCount = 0;
        for (int y = 0; y < _side; y++)
        {
            int nextCount = 0;
            int x = 0;
            while (x < _side)
            {
                if (!marked[y * _side + x]) { x++; continue; }
                int start = x;
                while (x < _side && marked[y * _side + x]) x++;
                Tiles += x - start;
                int found = -1;
                for (int k = 0; k < _openCount; k++)
                {
                    ref var r = ref _rects[_open[k]];
                    if (r.X0 == start && r.X1 == x) { found = _open[k]; break; }
                }
                if (found >= 0) _rects[found].Y1 = y + 1;
                else
                {
                    found = Count++;
                    _rects[found] = (start, y, x, y + 1);
                }
                _next[nextCount++] = found;
            }
            Array.Copy(_next, _open, nextCount);
            _openCount = nextCount;
        }
    }
}
