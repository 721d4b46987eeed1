using System.Numerics;
using Brickfort.Platform;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Brickfort.Desktop.Rendering;

/// <summary>
/// The still scenery of a <see cref="StaticSet"/> on the card: one merged mesh per cell, vertex
/// colours carrying each piece's colour (and its speckle in alpha), rebuilt only when the cell
/// changed. Each mesh holds its solid shapes first and its flat ground pieces after them, highest
/// first, so the frame can draw every solid before any ground and let the depth test skip the
/// ground they cover. Merged pieces are drawn through the instanced shaders with one identity
/// instance.
/// </summary>
internal sealed unsafe class StaticMeshes : IDisposable
{
    sealed class CellMesh
    {
        public Mesh Mesh;
        public bool Loaded;
        public int Revision = -1;
        public int SolidIndices, PlaneIndices;
        public Vector3 Centre;
        public float Radius;
        public bool Seen, Casts;
        /// <summary>The placements of the cell's flat ground pieces, to tell whether one of them fills the view.</summary>
        public readonly List<Matrix4x4> Grounds = new();
    }

    readonly Geometry[] _shapes;
    /// <summary>Below full detail, ground pieces by how many squares a side is cut into (index = squares).</summary>
    readonly Geometry?[] _grids;
    /// <summary>Side of a ground square below full detail, metres: the haze and light blend across it.</summary>
    const float GroundStep = 6f;
    const int MaxGroundCells = 32;
    readonly List<CellMesh> _meshes = new();
    readonly List<StaticSet.Record> _order = new();
    readonly MeshBatcher.InstanceList _identity = new();
    float[] _pos = new float[3 * 1024], _nrm = new float[3 * 1024], _uv = new float[2 * 1024];
    byte[] _col = new byte[4 * 1024];
    ushort[] _idx = new ushort[1536];

    public StaticMeshes(Detail detail)
    {
        _shapes = new Geometry[Enum.GetValues<Shape>().Length];
        foreach (var s in Enum.GetValues<Shape>())
            _shapes[(int)s] = PrimitiveGeometry.Build(s, s is Shape.Sphere or Shape.Capsule or Shape.Cylinder ? detail : Detail.Full);
        _grids = new Geometry?[detail == Detail.Full ? 0 : MaxGroundCells + 1];
        _identity.Add(Matrix4x4.Identity, Vector4.One);
    }

    /// <summary>Vertices one piece of <paramref name="mesh"/> adds to a cell.</summary>
    public int VertexCount(PrimitiveMesh mesh) => mesh == PrimitiveMesh.Plane && _grids.Length > 0
        ? (MaxGroundCells + 1) * (MaxGroundCells + 1)
        : _shapes[(int)WorldRenderer.ShapeOf(mesh)].VertexCount;

    /// <summary>The vertices of one piece: below full detail a ground piece is cut into squares of about <see cref="GroundStep"/>.</summary>
    Geometry ShapeFor(StaticSet.Record rec)
    {
        if (rec.Mesh != PrimitiveMesh.Plane || _grids.Length == 0) return _shapes[(int)WorldRenderer.ShapeOf(rec.Mesh)];
        ref readonly var w = ref rec.World;
        float side = MathF.Max(new Vector3(w.M11, w.M12, w.M13).Length(), new Vector3(w.M31, w.M32, w.M33).Length());
        int cells = Math.Clamp((int)MathF.Ceiling(side / GroundStep), 1, MaxGroundCells);
        return _grids[cells] ??= PrimitiveGeometry.Grid(cells);
    }

    public int DrawCalls { get; private set; }
    public int Rebuilds { get; private set; }

    /// <summary>Rebuilds the cells that changed and decides which ones the camera and the sun's box hold.</summary>
    public void Sync(StaticSet set, in Frustum view, in Frustum casters, bool shadows)
    {
        DrawCalls = 0;
        if (_identity.Vbo == 0) _identity.Upload();
        var cells = set.Cells;
        while (_meshes.Count < cells.Count) _meshes.Add(new CellMesh());
        for (int i = 0; i < cells.Count; i++)
        {
            var cell = cells[i];
            var cm = _meshes[i];
            if (cm.Revision != cell.Revision)
            {
                Build(cell, cm);
                cm.Revision = cell.Revision;
                cell.Dirty = false;
                Rebuilds++;
            }
            cm.Seen = cm.Loaded && view.Intersects(cm.Centre, cm.Radius);
            cm.Casts = cm.Loaded && shadows && casters.Intersects(cm.Centre, cm.Radius);
        }
    }

    void Build(StaticSet.Cell cell, CellMesh cm)
    {
        if (cm.Loaded) Raylib.UnloadMesh(cm.Mesh);
        cm.Loaded = false;
        cm.Grounds.Clear();
        if (cell.Members.Count == 0) return;

        // solids in any order, then the ground pieces from the highest down
        _order.Clear();
        foreach (var m in cell.Members) if (m.Mesh != PrimitiveMesh.Plane) _order.Add(m);
        int solids = _order.Count;
        foreach (var m in cell.Members)
            if (m.Mesh == PrimitiveMesh.Plane)
            {
                _order.Add(m);
                cm.Grounds.Add(m.World);
            }
        _order.Sort(solids, _order.Count - solids, HighestFirst);

        int verts = 0, idx = 0, solidIdx = 0;
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        for (int k = 0; k < _order.Count; k++)
        {
            if (k == solids) solidIdx = idx;
            var rec = _order[k];
            var g = ShapeFor(rec);
            Grow(verts + g.VertexCount, idx + g.Indices.Length);
            ref readonly var w = ref rec.World;
            // normals turn with the cofactors of the placement (its inverse transpose, up to scale)
            var ax = new Vector3(w.M11, w.M12, w.M13);
            var ay = new Vector3(w.M21, w.M22, w.M23);
            var az = new Vector3(w.M31, w.M32, w.M33);
            Vector3 cx = Vector3.Cross(ay, az), cy = Vector3.Cross(az, ax), cz = Vector3.Cross(ax, ay);
            float flip = Vector3.Dot(ax, cx) < 0 ? -1f : 1f;
            uint key = (uint)rec.ColorKey;
            byte cr = (byte)key, cg = (byte)(key >> 8), cb = (byte)(key >> 16);
            byte noise = (byte)(rec.ColorKey >> 42);
            for (int v = 0; v < g.VertexCount; v++)
            {
                var p = Vector3.Transform(PrimitiveGeometry.Pos(g, v), w);
                var ln = PrimitiveGeometry.Nrm(g, v);
                var n = cx * ln.X + cy * ln.Y + cz * ln.Z;
                float len = n.Length();
                n = len > 1e-12f ? n * (flip / len) : Vector3.UnitY;
                int o = (verts + v) * 3;
                _pos[o] = p.X; _pos[o + 1] = p.Y; _pos[o + 2] = p.Z;
                _nrm[o] = n.X; _nrm[o + 1] = n.Y; _nrm[o + 2] = n.Z;
                _uv[(verts + v) * 2] = g.TexCoords[v * 2];
                _uv[(verts + v) * 2 + 1] = g.TexCoords[v * 2 + 1];
                int c = (verts + v) * 4;
                _col[c] = cr; _col[c + 1] = cg; _col[c + 2] = cb; _col[c + 3] = noise;
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
            // a mirroring placement turns the winding over as well
            bool mirrored = flip < 0;
            for (int t = 0; t < g.Indices.Length; t += 3)
            {
                _idx[idx + t] = (ushort)(verts + g.Indices[t]);
                _idx[idx + t + 1] = (ushort)(verts + g.Indices[mirrored ? t + 2 : t + 1]);
                _idx[idx + t + 2] = (ushort)(verts + g.Indices[mirrored ? t + 1 : t + 2]);
            }
            verts += g.VertexCount;
            idx += g.Indices.Length;
        }
        if (solids == _order.Count) solidIdx = idx;

        var mesh = new Mesh { VertexCount = verts, TriangleCount = idx / 3 };
        mesh.Vertices = Copy(_pos, verts * 3);
        mesh.Normals = Copy(_nrm, verts * 3);
        mesh.TexCoords = Copy(_uv, verts * 2);
        mesh.Colors = (byte*)Raylib.MemAlloc((uint)(verts * 4));
        _col.AsSpan(0, verts * 4).CopyTo(new Span<byte>(mesh.Colors, verts * 4));
        mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(idx * sizeof(ushort)));
        _idx.AsSpan(0, idx).CopyTo(new Span<ushort>(mesh.Indices, idx));
        Raylib.UploadMesh(ref mesh, false);
        cm.Mesh = mesh;
        cm.Loaded = true;
        cm.SolidIndices = solidIdx;
        cm.PlaneIndices = idx - solidIdx;
        cm.Centre = (min + max) * 0.5f;
        cm.Radius = (max - min).Length() * 0.5f;
    }

    static readonly IComparer<StaticSet.Record> HighestFirst = Comparer<StaticSet.Record>.Create(static (a, b) => b.World.M42.CompareTo(a.World.M42));

    static float* Copy(float[] from, int count)
    {
        var p = (float*)Raylib.MemAlloc((uint)(count * sizeof(float)));
        from.AsSpan(0, count).CopyTo(new Span<float>(p, count));
        return p;
    }

    void Grow(int verts, int indices)
    {
        if (verts * 3 > _pos.Length)
        {
            int n = Math.Max(verts, _pos.Length / 3 * 2);
            Array.Resize(ref _pos, n * 3);
            Array.Resize(ref _nrm, n * 3);
            Array.Resize(ref _uv, n * 2);
            Array.Resize(ref _col, n * 4);
        }
        if (indices > _idx.Length) Array.Resize(ref _idx, Math.Max(indices, _idx.Length * 2));
    }

    /// <summary>
    /// True when one ground piece in view lies under all four corners of a part of the view (the rays
    /// through <paramref name="corners"/> from <paramref name="eye"/>, between the near and far planes
    /// along <paramref name="forward"/>): a flat convex piece under the corners of a rectangle of the
    /// view lies under all of it, so the ground covers each of its pixels and no sky can show there.
    /// </summary>
    public bool GroundFills(Vector3 eye, ReadOnlySpan<Vector3> corners, Vector3 forward, float near, float far)
    {
        foreach (var cm in _meshes)
        {
            if (!cm.Seen) continue;
            foreach (var w in cm.Grounds)
                if (Covers(w, eye, corners, forward, near, far)) return true;
        }
        return false;
    }

    internal static bool Covers(in Matrix4x4 w, Vector3 eye, ReadOnlySpan<Vector3> corners, Vector3 forward, float near, float far)
    {
        var ax = new Vector3(w.M11, w.M12, w.M13);
        var az = new Vector3(w.M31, w.M32, w.M33);
        var centre = w.Translation;
        float ax2 = ax.LengthSquared(), az2 = az.LengthSquared();
        // only a level piece seen from above
        if (!(ax2 > 1e-6f && az2 > 1e-6f) || MathF.Abs(ax.Y) > 1e-4f * MathF.Sqrt(ax2) || MathF.Abs(az.Y) > 1e-4f * MathF.Sqrt(az2)) return false;
        float height = eye.Y - centre.Y;
        if (!(height > 0)) return false;
        foreach (var dir in corners)
        {
            if (!(dir.Y < 0)) return false;
            var hit = eye + dir * (height / -dir.Y);
            float depth = Vector3.Dot(hit - eye, forward);
            if (!(depth > near && depth < far)) return false;
            var d = hit - centre;
            // a small margin inside the edges, for the rounding of the corners' rays
            if (MathF.Abs(Vector3.Dot(d, ax) / ax2) > 0.499f || MathF.Abs(Vector3.Dot(d, az) / az2) > 0.499f) return false;
        }
        return true;
    }

    /// <summary>The solid shapes of the cells in view; the shader must be current.</summary>
    public void DrawSolids(LitShader shader)
    {
        shader.SetMerged();
        foreach (var cm in _meshes)
            if (cm.Seen && cm.SolidIndices > 0) Draw(cm, 0, cm.SolidIndices);
    }

    /// <summary>The ground pieces of the cells in view, after everything that stands on them.</summary>
    public void DrawGround(LitShader shader)
    {
        shader.SetMerged();
        foreach (var cm in _meshes)
            if (cm.Seen && cm.PlaneIndices > 0)
            {
                Draw(cm, cm.SolidIndices, cm.PlaneIndices);
                FrameProfile.Tally("tris-ground", cm.PlaneIndices / 3);
            }
    }

    /// <summary>Every piece of the cells in the sun's box, into the shadow map (its culling drops the ground's upturned faces).</summary>
    public void DrawCasters(uint depthShader, int mvpLocation, in Matrix4x4 viewProjection)
    {
        Rlgl.EnableShader(depthShader);
        Rlgl.SetUniformMatrix(mvpLocation, Matrix4x4.Transpose(viewProjection));
        DrawCasters();
        Rlgl.DisableShader();
    }

    public void DrawCasters()
    {
        foreach (var cm in _meshes)
            if (cm.Casts && cm.SolidIndices > 0)
            {
                Draw(cm, 0, cm.SolidIndices);
                FrameProfile.Tally("tris-cellsun", cm.SolidIndices / 3);
            }
    }

    void Draw(CellMesh cm, int first, int count)
    {
        Rlgl.EnableVertexArray(cm.Mesh.VaoId);
        MeshBatcher.BindInstances(_identity);
        Rlgl.DrawVertexArrayElementsInstanced(first, count, null, 1);
        FrameProfile.Tally("tris-cells", count / 3);
        FrameProfile.Tally("draws", 1);
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexArray();
        DrawCalls++;
    }

    public void Dispose()
    {
        foreach (var cm in _meshes) if (cm.Loaded) Raylib.UnloadMesh(cm.Mesh);
        _identity.Free();
    }
}
