using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Brickfort.Desktop.Rendering;

/// <summary>The unit shapes on the graphics card, one mesh per shape and detail.</summary>
internal sealed unsafe class MeshLibrary : IDisposable
{
    static readonly int Details = Enum.GetValues<Detail>().Length;
    readonly Mesh[] _meshes = new Mesh[Enum.GetValues<Shape>().Length * Details];

    public MeshLibrary()
    {
        foreach (var shape in Enum.GetValues<Shape>())
            foreach (var detail in Enum.GetValues<Detail>())
                _meshes[(int)shape * Details + (int)detail] = Upload(PrimitiveGeometry.Build(shape, detail));
    }

    public Mesh this[Shape shape, Detail detail] => _meshes[(int)shape * Details + (int)detail];

    static Mesh Upload(Geometry g)
    {
        // raylib frees these buffers itself when the mesh is unloaded, so they come from its allocator
        var mesh = new Mesh { VertexCount = g.VertexCount, TriangleCount = g.TriangleCount };
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(g.Positions.Length * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(g.Normals.Length * sizeof(float)));
        mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(g.TexCoords.Length * sizeof(float)));
        mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(g.Indices.Length * sizeof(ushort)));
        g.Positions.CopyTo(new Span<float>(mesh.Vertices, g.Positions.Length));
        g.Normals.CopyTo(new Span<float>(mesh.Normals, g.Normals.Length));
        g.TexCoords.CopyTo(new Span<float>(mesh.TexCoords, g.TexCoords.Length));
        g.Indices.CopyTo(new Span<ushort>(mesh.Indices, g.Indices.Length));
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        foreach (var m in _meshes) Raylib.UnloadMesh(m);
    }
}

/// <summary>What a group of shapes is drawn with, besides its shape and colour.</summary>
internal struct BatchLook
{
    public int Mode;
    public bool Outline;
    /// <summary>0..255, the material's noise.</summary>
    public byte Noise;
    /// <summary>0..255 each, the billboard's ring width and fill.</summary>
    public byte Ring, Fill;

    public static BatchLook Lit => new() { Mode = LitShader.ModeLit, Fill = 255 };

    /// <summary>
    /// The group a shape is drawn in. Colours ride with each instance, so only whether a colour is
    /// see-through splits groups (they are drawn in another pass); a flash or a fade makes no new
    /// group. <paramref name="exactColour"/> keys the colour itself, for the still scenery's watch.
    /// </summary>
    public readonly ulong Key(Shape shape, Detail detail, RColor c, bool exactColour = false) =>
        (exactColour ? (uint)(c.R | c.G << 8 | c.B << 16 | c.A << 24) : c.A == 255 ? 0u : 1u)
        | (ulong)shape << 32 | (ulong)detail << 36 | (ulong)Mode << 38 | (Outline ? 1UL << 41 : 0)
        | (ulong)Noise << 42 | (ulong)Ring << 50 | (ulong)(Fill >> 2) << 58;
}

/// <summary>
/// Collects this frame's shapes by shape, detail and look, and draws each group with one instanced
/// call (each instance with its own colour), so a wall of bricks is one draw, not hundreds. Each group keeps two
/// lists, what the camera sees and what may throw a shadow into its view, and its own buffers on
/// the card that live from frame to frame (raylib's own instanced draw makes and frees one per
/// call). Nothing here allocates once the groups and arrays have grown to the scene's size.
/// </summary>
internal sealed unsafe class MeshBatcher : IDisposable
{
    /// <summary>The instance matrix's first attribute slot in both of our shaders, and the instance colour's in the lit one.</summary>
    public const uint InstanceLocation = 12, InstanceColorLocation = 11;
    const int GlFloat = 0x1406;

    sealed class Batch
    {
        public Shape Shape;
        public Detail Detail;
        /// <summary>Whether the group's colours are see-through (drawn after the opaque pass, without depth writes).</summary>
        public bool Transparent;
        public BatchLook Look;
        public ulong Key;
        public int LastFrame;
        public readonly InstanceList Seen;
        public readonly InstanceList Casters;

        public Batch(int room)
        {
            Seen = new InstanceList(room);
            Casters = new InstanceList(room);
        }
    }

    /// <summary>One shape on the card: its placement (row-vector convention, as the card reads it) and its colour.</summary>
    internal struct Instance
    {
        public Matrix4x4 World;
        public Vector4 Color;
    }

    /// <summary>Instances and the buffer they go up in.</summary>
    internal sealed class InstanceList
    {
        public Instance[] Transforms;
        public int Count;

        public InstanceList(int room = 16) { Transforms = new Instance[Math.Max(16, room)]; }
        public uint Vbo;
        public int Capacity;

        public void Add(in Matrix4x4 world, Vector4 color)
        {
            if (Count == Transforms.Length) Array.Resize(ref Transforms, Transforms.Length * 2);
            ref var i = ref Transforms[Count++];
            i.World = world;
            i.Color = color;
        }

        /// <summary>Sends the matrices to the card; the buffer grows by doubling, so it is remade only a few times.</summary>
        public void Upload()
        {
            if (Count == 0) return;
            int bytes = Count * sizeof(Instance);
            fixed (Instance* p = Transforms)
            {
                if (Vbo == 0 || Count > Capacity)
                {
                    if (Vbo != 0) Rlgl.UnloadVertexBuffer(Vbo);
                    Capacity = Math.Max(16, Transforms.Length);
                    Vbo = Rlgl.LoadVertexBuffer(null, Capacity * sizeof(Instance), true);
                }
                Rlgl.UpdateVertexBuffer(Vbo, p, bytes, 0);
            }
        }

        public void Free()
        {
            if (Vbo != 0) Rlgl.UnloadVertexBuffer(Vbo);
            Vbo = 0;
            Capacity = 0;
        }
    }

    readonly Dictionary<ulong, Batch> _batches = new();
    // colours that fade or flash make a new group every frame: groups unused for a while go back
    // here with their arrays and buffers, so the dictionary stays the size of what is on screen
    readonly Stack<Batch> _spare = new();
    readonly List<Batch> _stale = new();
    int _frame;
    const int ForgetFrames = 60;
    readonly List<Batch> _used = new();
    readonly List<Batch> _planes = new();
    readonly Detail _detail;
    int _room = 16;

    /// <param name="detail">The finest cut of round shapes to draw (Full on a graphics card).</param>
    public MeshBatcher(Detail detail) { _detail = detail; }

    /// <summary>
    /// Gives every group, old and new, room for <paramref name="shapes"/> instances in each list (a
    /// group holds at most one per renderer, blob shadows one per caster), so the frame's lists never
    /// grow while a wave's crowd builds up.
    /// </summary>
    public void Reserve(int shapes)
    {
        _room = Math.Max(_room, shapes);
        foreach (var b in _batches.Values) Grow(b);
        foreach (var b in _spare) Grow(b);

        void Grow(Batch b)
        {
            if (b.Seen.Transforms.Length < _room) Array.Resize(ref b.Seen.Transforms, _room);
            if (b.Casters.Transforms.Length < _room) Array.Resize(ref b.Casters.Transforms, _room);
        }
    }

    public int InstanceCount { get; private set; }
    public int CulledCount { get; private set; }
    public int DrawCalls { get; private set; }

    /// <summary>
    /// Below full detail, anything smaller than this (metres, its longest side) throws no sun shadow:
    /// eyes, bullets and crumbs are a few texels of the map, most of them inside a bigger shadow,
    /// and they were half of the map's corners in a late wave. Their blob shadows stay.
    /// </summary>
    internal const float MinCasterSize = 0.25f;

    /// <summary>Anything smaller than this across (metres) is cut as Tiny below Full detail.</summary>
    const float TinySize = 0.45f;

    public void Clear()
    {
        _frame++;
        if (_frame % ForgetFrames == 0) Forget();
        foreach (var b in _used)
        {
            b.Seen.Count = 0;
            b.Casters.Count = 0;
        }
        _used.Clear();
        InstanceCount = 0;
        CulledCount = 0;
        DrawCalls = 0;
    }

    /// <summary>
    /// Adds one shape placed by <paramref name="world"/> (row-vector convention, as
    /// <see cref="Platform.Transform.LocalToWorld"/>) if the camera's <paramref name="view"/> or the
    /// sun's <paramref name="casters"/> box holds it. False when it was culled from both.
    /// </summary>
    public bool Add(Shape shape, in Matrix4x4 world, RColor color, in BatchLook look, in Frustum view, in Frustum casters, bool castsShadow = true)
    {
        float scale = Frustum.MaxAxisScale(world);
        var centre = world.Translation;
        float radius = PrimitiveGeometry.BoundingRadius(shape) * scale;
        bool seen = view.Intersects(centre, radius);
        bool casts = castsShadow && color.A == 255 && look.Mode == LitShader.ModeLit && shape is not (Shape.Plane or Shape.Quad or Shape.Billboard)
            && (_detail == Detail.Full || scale >= MinCasterSize) && casters.Intersects(centre, radius);
        if (!seen && !casts)
        {
            CulledCount++;
            return false;
        }
        // a row-vector matrix laid out row by row reads as its transpose, the column-vector matrix
        // the shader wants, when the card reads it column by column
        var c = new Vector4(color.R / 255f, color.G / 255f, color.B / 255f, color.A / 255f);
        if (_detail == Detail.Full || !IsRound(shape))
        {
            // a plane keeps the cut of the drawing's detail: below full it has corners inside it
            var b = BatchFor(shape, shape == Shape.Plane ? _detail : Detail.Full, color, look);
            if (seen) b.Seen.Add(world, c);
            if (casts) b.Casters.Add(world, c);
        }
        else
        {
            // below full detail a round shape is cut by what shows of it: small on screen, or only
            // its outline in the sun's map, where a few corners more would not show
            if (seen) BatchFor(shape, scale < TinySize || SmallOnScreen(centre, scale) ? Detail.Tiny : _detail, color, look).Seen.Add(world, c);
            if (casts) BatchFor(shape, Detail.Tiny, color, look).Casters.Add(world, c);
        }
        InstanceCount++;
        return true;
    }

    /// <summary>Shapes narrower than this on screen are cut as Tiny below Full detail.</summary>
    internal const float TinyPixels = 24f;
    Vector3 _eye;
    float _focalPixels;

    /// <summary>
    /// Where the camera stands and how many pixels a metre one metre away covers (half the view's
    /// height over the tangent of half its angle), so round shapes far off get fewer corners. Until
    /// it is set, only their size in the world counts.
    /// </summary>
    public void SetEye(Vector3 eye, float focalPixels)
    {
        _eye = eye;
        _focalPixels = focalPixels;
    }

    bool SmallOnScreen(Vector3 centre, float width)
    {
        if (!(_focalPixels > 0)) return false;
        float dist = Vector3.Distance(centre, _eye);
        return width * _focalPixels < TinyPixels * dist;
    }

    static bool IsRound(Shape s) => s is Shape.Sphere or Shape.Capsule or Shape.Cylinder;

    Batch BatchFor(Shape shape, Detail detail, RColor color, in BatchLook look)
    {
        ulong key = look.Key(shape, detail, color);
        if (!_batches.TryGetValue(key, out var b))
        {
            if (!_spare.TryPop(out b)) b = new Batch(_room);
            b.Shape = shape;
            b.Detail = detail;
            b.Transparent = color.A != 255;
            b.Look = look;
            b.Key = key;
            _batches[key] = b;
        }
        if (b.Seen.Count == 0 && b.Casters.Count == 0) _used.Add(b);
        b.LastFrame = _frame;
        return b;
    }

    void Forget()
    {
        _stale.Clear();
        foreach (var b in _batches.Values)
            if (_frame - b.LastFrame > ForgetFrames) _stale.Add(b);
        foreach (var b in _stale)
        {
            _batches.Remove(b.Key);
            _spare.Push(b);
        }
        _stale.Clear();
    }

    /// <summary>This frame's shapes of one cut, in the camera's lists or the sun's (for tests).</summary>
    internal int CountOf(Shape shape, Detail detail, bool casters)
    {
        int n = 0;
        foreach (var b in _used)
            if (b.Shape == shape && b.Detail == detail) n += casters ? b.Casters.Count : b.Seen.Count;
        return n;
    }

    /// <summary>Groups kept between frames (for tests: it must not grow with every colour ever drawn).</summary>
    internal int GroupCount => _batches.Count;

    /// <summary>Sends this frame's matrices up, once, before the shadow pass and the camera's pass read them.</summary>
    public void Upload()
    {
        foreach (var b in _used)
        {
            b.Seen.Upload();
            b.Casters.Upload();
        }
    }

    /// <summary>
    /// Hand the opaque pass to the driver in three parts (the merged scenery, the other shapes, the
    /// ground), for drivers that draw on the processor: they start drawing only what was handed over,
    /// so the drawing threads fill in one part while this thread prepares the next.
    /// </summary>
    public bool HandOverParts { get; set; }

    /// <summary>
    /// Draws the opaque groups: shapes first, then the flat ground pieces from the highest down, so the
    /// depth test throws away the ground they cover (and the grass under the sand) before it is shaded.
    /// </summary>
    public void DrawOpaque(LitShader shader, MeshLibrary meshes, StaticMeshes scenery)
    {
        scenery.DrawSolids(shader);
        if (HandOverParts) GlNative.Flush();
        _planes.Clear();
        foreach (var b in _used)
        {
            if (b.Transparent || b.Look.Mode is LitShader.ModeBlob or LitShader.ModeBadge) continue;
            if (b.Shape == Shape.Plane) _planes.Add(b);
            else DrawBatch(b, shader, meshes);
        }
        if (HandOverParts) GlNative.Flush();
        _planes.Sort(HighestFirst);
        foreach (var b in _planes) DrawBatch(b, shader, meshes);
        scenery.DrawGround(shader);
    }

    static readonly Comparison<Batch> HighestFirst = static (a, b) => Top(b).CompareTo(Top(a));

    /// <summary>The height of a group's highest piece.</summary>
    static float Top(Batch b)
    {
        float top = float.MinValue;
        for (int i = 0; i < b.Seen.Count; i++) top = MathF.Max(top, b.Seen.Transforms[i].World.M42);
        return top;
    }

    /// <summary>Draws badges (depth-tested, so nearer layers win), then blob shadows, then see-through groups, the last two without depth writes.</summary>
    public void DrawTransparent(LitShader shader, MeshLibrary meshes)
    {
        Rlgl.DisableBackfaceCulling();
        foreach (var b in _used) if (b.Look.Mode == LitShader.ModeBadge) DrawBatch(b, shader, meshes);
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthMask();
        foreach (var b in _used) if (b.Look.Mode == LitShader.ModeBlob) DrawBatch(b, shader, meshes);
        foreach (var b in _used) if (b.Transparent && b.Look.Mode is not (LitShader.ModeBlob or LitShader.ModeBadge)) DrawBatch(b, shader, meshes);
        Rlgl.EnableDepthMask();
    }

    /// <summary>The casters once more through <paramref name="depthShader"/>, for the shadow map.</summary>
    /// <param name="scenery">The merged scenery's casters as well; null when the map already holds them.</param>
    public void DrawCasters(uint depthShader, int mvpLocation, in Matrix4x4 viewProjection, MeshLibrary meshes, StaticMeshes? scenery)
    {
        Rlgl.EnableShader(depthShader);
        Rlgl.SetUniformMatrix(mvpLocation, Matrix4x4.Transpose(viewProjection));
        scenery?.DrawCasters();
        foreach (var b in _used)
        {
            if (b.Casters.Count == 0) continue;
            Draw(meshes[b.Shape, b.Detail], b.Casters);
            FrameProfile.Tally("tris-shadow", (long)meshes[b.Shape, b.Detail].TriangleCount * b.Casters.Count);
            FrameProfile.Tally("draws", 1);
            DrawCalls++;
        }
        Rlgl.DisableShader();
    }

    /// <summary>
    /// Marks, in a grid of <paramref name="side"/> x <paramref name="side"/> tiles over the sun's map of
    /// <paramref name="mapSize"/> texels, every tile this frame's casters may draw into (their bounding
    /// spheres seen from the sun, a texel wider).
    /// </summary>
    public void MarkCasterTiles(in Matrix4x4 lightViewProjection, bool[] tiles, int side, int mapSize)
    {
        Array.Clear(tiles);
        ref readonly var m = ref lightViewProjection;
        // the sun's box scales x and y alike: clip units per metre
        float perMetre = new Vector3(m.M11, m.M21, m.M31).Length();
        float slack = 2f * 2f / mapSize;
        foreach (var b in _used)
        {
            var list = b.Casters;
            if (list.Count == 0) continue;
            float unit = PrimitiveGeometry.BoundingRadius(b.Shape);
            for (int i = 0; i < list.Count; i++)
            {
                ref readonly var w = ref list.Transforms[i].World;
                var c = w.Translation;
                float x = c.X * m.M11 + c.Y * m.M21 + c.Z * m.M31 + m.M41;
                float y = c.X * m.M12 + c.Y * m.M22 + c.Z * m.M32 + m.M42;
                float r = unit * Frustum.MaxAxisScale(w) * perMetre + slack;
                int x0 = Tile(x - r, side), x1 = Tile(x + r, side), y0 = Tile(y - r, side), y1 = Tile(y + r, side);
                for (int ty = y0; ty <= y1; ty++)
                    for (int tx = x0; tx <= x1; tx++) tiles[ty * side + tx] = true;
            }
        }
    }

    static int Tile(float clip, int side) => Math.Clamp((int)MathF.Floor((clip * 0.5f + 0.5f) * side), 0, side - 1);

    void DrawBatch(Batch b, LitShader shader, MeshLibrary meshes)
    {
        if (b.Seen.Count == 0) return;
        shader.SetBatch(b.Look);
        Draw(meshes[b.Shape, b.Detail], b.Seen);
        FrameProfile.Tally("tris-view", (long)meshes[b.Shape, b.Detail].TriangleCount * b.Seen.Count);
        FrameProfile.Tally("draws", 1);
        DrawCalls++;
    }

    /// <summary>One instanced draw of <paramref name="mesh"/> with the list's buffer as its per-instance matrices.</summary>
    internal static void Draw(Mesh mesh, InstanceList list)
    {
        Rlgl.EnableVertexArray(mesh.VaoId);
        BindInstances(list);
        Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, list.Count);
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexArray();
    }

    /// <summary>Points the bound vertex array's instance slots at the list's buffer, one matrix per instance.</summary>
    internal static void BindInstances(InstanceList list)
    {
        Rlgl.EnableVertexBuffer(list.Vbo);
        for (uint i = 0; i < 4; i++)
        {
            Rlgl.EnableVertexAttribute(InstanceLocation + i);
            Rlgl.SetVertexAttribute(InstanceLocation + i, 4, GlFloat, false, sizeof(Instance), (int)(i * 16));
            Rlgl.SetVertexAttributeDivisor(InstanceLocation + i, 1);
        }
        Rlgl.EnableVertexAttribute(InstanceColorLocation);
        Rlgl.SetVertexAttribute(InstanceColorLocation, 4, GlFloat, false, sizeof(Instance), sizeof(Matrix4x4));
        Rlgl.SetVertexAttributeDivisor(InstanceColorLocation, 1);
    }

    public void Dispose()
    {
        foreach (var b in _batches.Values)
        {
            b.Seen.Free();
            b.Casters.Free();
        }
        foreach (var b in _spare)
        {
            b.Seen.Free();
            b.Casters.Free();
        }
    }
}

/// <summary>
/// The six planes of a view volume, from a view-projection matrix in the row-vector convention
/// (clip = p * M, OpenGL depth -1..1), for keeping off-screen shapes off the card. Works for the
/// camera's perspective and the sun's orthographic box alike. An empty frustum holds everything.
/// </summary>
internal struct Frustum
{
    Vector4 _left, _right, _bottom, _top, _near, _far;
    bool _set;

    public static Frustum Everything => default;

    public static Frustum FromViewProjection(in Matrix4x4 m)
    {
        var c0 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c1 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c2 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c3 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum
        {
            _left = Normalize(c3 + c0), _right = Normalize(c3 - c0),
            _bottom = Normalize(c3 + c1), _top = Normalize(c3 - c1),
            _near = Normalize(c3 + c2), _far = Normalize(c3 - c2),
            _set = true,
        };
    }

    static Vector4 Normalize(Vector4 p)
    {
        float len = new Vector3(p.X, p.Y, p.Z).Length();
        return len > 1e-12f ? p / len : p;
    }

    /// <summary>True unless the sphere lies wholly outside one of the planes.</summary>
    public readonly bool Intersects(Vector3 c, float radius)
    {
        if (!_set) return true;
        return Dist(_left, c) >= -radius && Dist(_right, c) >= -radius && Dist(_bottom, c) >= -radius
            && Dist(_top, c) >= -radius && Dist(_near, c) >= -radius && Dist(_far, c) >= -radius;
    }

    static float Dist(Vector4 p, Vector3 c) => p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W;

    /// <summary>The longest of a placement's three axes: how much it scales a unit shape at most.</summary>
    public static float MaxAxisScale(in Matrix4x4 w)
    {
        float x = w.M11 * w.M11 + w.M12 * w.M12 + w.M13 * w.M13;
        float y = w.M21 * w.M21 + w.M22 * w.M22 + w.M23 * w.M23;
        float z = w.M31 * w.M31 + w.M32 * w.M32 + w.M33 * w.M33;
        return MathF.Sqrt(MathF.Max(x, MathF.Max(y, z)));
    }
}
