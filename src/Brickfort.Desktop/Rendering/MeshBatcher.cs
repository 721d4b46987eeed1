using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Brickfort.Desktop.Rendering;

/// <summary>The unit shapes on the graphics card, one mesh each.</summary>
internal sealed unsafe class MeshLibrary : IDisposable
{
    readonly Mesh[] _meshes = new Mesh[Enum.GetValues<Shape>().Length];

    public MeshLibrary()
    {
        foreach (var shape in Enum.GetValues<Shape>()) _meshes[(int)shape] = Upload(PrimitiveGeometry.Build(shape));
    }

    public Mesh this[Shape shape] => _meshes[(int)shape];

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

/// <summary>
/// Collects this frame's shapes by (shape, colour) and draws each group with one instanced call,
/// so a wall of identical bricks is one draw, not hundreds. The arrays stay between frames.
/// </summary>
internal sealed class MeshBatcher
{
    sealed class Batch
    {
        public Shape Shape;
        public RColor Color;
        public int Mode;
        public Matrix4x4[] Transforms = new Matrix4x4[64];
        public int Count;
    }

    readonly Dictionary<(Shape, uint, int), Batch> _batches = new();
    readonly List<Batch> _used = new();
    readonly List<Batch> _planes = new();

    public int InstanceCount { get; private set; }
    public int DrawCalls { get; private set; }

    public void Clear()
    {
        foreach (var b in _used) b.Count = 0;
        _used.Clear();
        InstanceCount = 0;
        DrawCalls = 0;
    }

    /// <summary>Adds one shape placed by <paramref name="world"/> (row-vector convention, as <see cref="Platform.Transform.LocalToWorld"/>).</summary>
    public void Add(Shape shape, in Matrix4x4 world, RColor color, int mode = LitShader.ModeLit)
    {
        uint key = (uint)(color.R | color.G << 8 | color.B << 16 | color.A << 24);
        if (!_batches.TryGetValue((shape, key, mode), out var b))
        {
            b = new Batch { Shape = shape, Color = color, Mode = mode };
            _batches[(shape, key, mode)] = b;
        }
        if (b.Count == 0) _used.Add(b);
        if (b.Count == b.Transforms.Length) Array.Resize(ref b.Transforms, b.Transforms.Length * 2);
        // raylib's matrices are the transpose of System.Numerics' row-vector ones
        b.Transforms[b.Count++] = Matrix4x4.Transpose(world);
        InstanceCount++;
    }

    /// <summary>
    /// Draws the opaque groups: shapes first, then the flat ground pieces from the highest down, so the
    /// depth test throws away the ground they cover (and the grass under the sand) before it is shaded.
    /// </summary>
    public void DrawOpaque(LitShader shader, MeshLibrary meshes)
    {
        _planes.Clear();
        foreach (var b in _used)
        {
            if (b.Color.A != 255 || b.Mode == LitShader.ModeBlob) continue;
            if (b.Shape == Shape.Plane) _planes.Add(b);
            else DrawBatch(b, shader, meshes);
        }
        _planes.Sort(HighestFirst);
        foreach (var b in _planes) DrawBatch(b, shader, meshes);
    }

    static readonly Comparison<Batch> HighestFirst = static (a, b) => Top(b).CompareTo(Top(a));

    /// <summary>The height of a group's highest piece (the matrices are stored transposed, so y is M24).</summary>
    static float Top(Batch b)
    {
        float top = float.MinValue;
        for (int i = 0; i < b.Count; i++) top = MathF.Max(top, b.Transforms[i].M24);
        return top;
    }

    /// <summary>Draws blob shadows, then see-through groups, without depth writes, so they do not hide each other.</summary>
    public void DrawTransparent(LitShader shader, MeshLibrary meshes)
    {
        Rlgl.DisableDepthMask();
        foreach (var b in _used) if (b.Mode == LitShader.ModeBlob) DrawBatch(b, shader, meshes);
        foreach (var b in _used) if (b.Color.A != 255 && b.Mode != LitShader.ModeBlob) DrawBatch(b, shader, meshes);
        Rlgl.EnableDepthMask();
    }

    /// <summary>The opaque groups once more with <paramref name="depthOnly"/>, for the shadow map: see-through things and blobs throw no shadow.</summary>
    public void DrawCasters(Material depthOnly, MeshLibrary meshes)
    {
        foreach (var b in _used)
        {
            // a flat plane has no far side to throw a shadow with (and the ground would only shadow itself)
            if (b.Color.A != 255 || b.Mode != LitShader.ModeLit || b.Shape is Shape.Plane or Shape.Quad) continue;
            Raylib.DrawMeshInstanced(meshes[b.Shape], depthOnly, b.Transforms, b.Count);
            DrawCalls++;
        }
    }

    void DrawBatch(Batch b, LitShader shader, MeshLibrary meshes)
    {
        shader.SetMode(b.Mode);
        shader.SetColor(b.Color);
        Raylib.DrawMeshInstanced(meshes[b.Shape], shader.Material, b.Transforms, b.Count);
        DrawCalls++;
    }
}
