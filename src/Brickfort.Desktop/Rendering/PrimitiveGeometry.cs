using System.Numerics;

namespace Brickfort.Desktop.Rendering;

/// <summary>Shapes the window knows how to draw; the scene's primitives map onto these.</summary>
internal enum Shape { Cube, Cylinder, Sphere, Capsule, Plane, Quad, Billboard }

/// <summary>
/// How finely round shapes are cut. Full is the look on a graphics card; Lean and Tiny are for
/// drivers that draw on the processor, Tiny for things smaller than a hand, where the corners of
/// the lean shapes would not show anyway.
/// </summary>
internal enum Detail { Tiny, Lean, Full }

/// <summary>Vertex data of one shape, before it goes to the graphics card.</summary>
internal sealed class Geometry
{
    public required float[] Positions { get; init; }
    public required float[] Normals { get; init; }
    public required float[] TexCoords { get; init; }
    public required ushort[] Indices { get; init; }
    public int VertexCount => Positions.Length / 3;
    public int TriangleCount => Indices.Length / 3;
}

/// <summary>
/// Unit shapes, centred on the origin: cube 1 x 1 x 1; sphere of diameter 1; cylinder and capsule of
/// diameter 1 and height 2 along y; plane and quad 1 x 1 in x-z facing up (the quad for blob shadows);
/// billboard 1 x 1 in x-y.
///
/// Winding: our world is left-handed and the window reflects it into OpenGL's right-handed eye space,
/// which turns every triangle over. So a front face is wound clockwise seen from outside, reading the
/// numbers right-handed: cross(b - a, c - a) points into the shape. <see cref="FixWinding"/> enforces
/// that from the normals, so the builders below need not care.
/// </summary>
internal static class PrimitiveGeometry
{
    public static Geometry Build(Shape shape, Detail detail = Detail.Full) => shape switch
    {
        Shape.Cube => Cube(),
        Shape.Sphere => detail switch { Detail.Full => Sphere(0.5f, 12, 20), Detail.Lean => Sphere(0.5f, 8, 14), _ => Sphere(0.5f, 5, 8) },
        Shape.Cylinder => Cylinder(0.5f, 2f, detail switch { Detail.Full => 24, Detail.Lean => 14, _ => 8 }),
        Shape.Capsule => detail switch { Detail.Full => Capsule(0.5f, 2f, 20, 6), Detail.Lean => Capsule(0.5f, 2f, 14, 3), _ => Capsule(0.5f, 2f, 8, 2) },
        // below full detail the ground is lit and hazed at its corners, so it needs corners between
        Shape.Plane => detail == Detail.Full ? Quad(1f) : Grid(LeanPlaneCells),
        Shape.Quad => Quad(1f),
        Shape.Billboard => Card(),
        _ => throw new ArgumentOutOfRangeException(nameof(shape)),
    };

    /// <summary>Radius of the sphere around the unit shape, for culling.</summary>
    public static float BoundingRadius(Shape shape) => shape switch
    {
        Shape.Cube => 0.8661f,
        Shape.Sphere => 0.5f,
        Shape.Cylinder or Shape.Capsule => 1.1181f,
        _ => 0.7072f,
    };

    sealed class Builder
    {
        public readonly List<Vector3> P = new();
        public readonly List<Vector3> N = new();
        public readonly List<Vector2> T = new();
        public readonly List<int> I = new();

        public int Add(Vector3 p, Vector3 n, Vector2 t)
        {
            P.Add(p); N.Add(n); T.Add(t);
            return P.Count - 1;
        }

        public void Tri(int a, int b, int c) { I.Add(a); I.Add(b); I.Add(c); }
        public void Quad(int a, int b, int c, int d) { Tri(a, b, c); Tri(a, c, d); }

        public Geometry Finish()
        {
            if (P.Count > ushort.MaxValue) throw new InvalidOperationException("too many vertices for 16-bit indices");
            var g = new Geometry
            {
                Positions = new float[P.Count * 3],
                Normals = new float[P.Count * 3],
                TexCoords = new float[P.Count * 2],
                Indices = new ushort[I.Count],
            };
            for (int i = 0; i < P.Count; i++)
            {
                g.Positions[i * 3] = P[i].X; g.Positions[i * 3 + 1] = P[i].Y; g.Positions[i * 3 + 2] = P[i].Z;
                var n = Vector3.Normalize(N[i]);
                g.Normals[i * 3] = n.X; g.Normals[i * 3 + 1] = n.Y; g.Normals[i * 3 + 2] = n.Z;
                g.TexCoords[i * 2] = T[i].X; g.TexCoords[i * 2 + 1] = T[i].Y;
            }
            for (int i = 0; i < I.Count; i++) g.Indices[i] = (ushort)I[i];
            FixWinding(g);
            return g;
        }
    }

    /// <summary>Turns every triangle so that its right-handed cross product points against its normals (see the class note).</summary>
    internal static void FixWinding(Geometry g)
    {
        var idx = g.Indices;
        for (int t = 0; t < idx.Length; t += 3)
        {
            Vector3 a = Pos(g, idx[t]), b = Pos(g, idx[t + 1]), c = Pos(g, idx[t + 2]);
            Vector3 n = Nrm(g, idx[t]) + Nrm(g, idx[t + 1]) + Nrm(g, idx[t + 2]);
            if (Vector3.Dot(Vector3.Cross(b - a, c - a), n) > 0)
                (idx[t + 1], idx[t + 2]) = (idx[t + 2], idx[t + 1]);
        }
    }

    internal static Vector3 Pos(Geometry g, int i) => new(g.Positions[i * 3], g.Positions[i * 3 + 1], g.Positions[i * 3 + 2]);
    internal static Vector3 Nrm(Geometry g, int i) => new(g.Normals[i * 3], g.Normals[i * 3 + 1], g.Normals[i * 3 + 2]);

    static Geometry Cube()
    {
        var b = new Builder();
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            // two axes spanning the face
            Vector3 u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            Vector3 v = Vector3.Cross(n, u);
            Vector3 c = n * 0.5f;
            int i0 = b.Add(c - u * 0.5f - v * 0.5f, n, new(0, 0));
            int i1 = b.Add(c + u * 0.5f - v * 0.5f, n, new(1, 0));
            int i2 = b.Add(c + u * 0.5f + v * 0.5f, n, new(1, 1));
            int i3 = b.Add(c - u * 0.5f + v * 0.5f, n, new(0, 1));
            b.Quad(i0, i1, i2, i3);
        }
        return b.Finish();
    }

    /// <summary>Squares per side of a plane below full detail.</summary>
    public const int LeanPlaneCells = 4;

    /// <summary>The unit plane (1 x 1 in x-z, facing up) cut into <paramref name="cells"/> x <paramref name="cells"/> squares.</summary>
    public static Geometry Grid(int cells)
    {
        var b = new Builder();
        for (int z = 0; z <= cells; z++)
            for (int x = 0; x <= cells; x++)
            {
                float u = (float)x / cells, v = (float)z / cells;
                b.Add(new(u - 0.5f, 0, v - 0.5f), Vector3.UnitY, new(u, v));
            }
        int row = cells + 1;
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                int a = z * row + x;
                b.Quad(a, a + 1, a + 1 + row, a + row);
            }
        return b.Finish();
    }

    static Geometry Quad(float size)
    {
        var b = new Builder();
        float h = size * 0.5f;
        int i0 = b.Add(new(-h, 0, -h), Vector3.UnitY, new(0, 0));
        int i1 = b.Add(new(h, 0, -h), Vector3.UnitY, new(1, 0));
        int i2 = b.Add(new(h, 0, h), Vector3.UnitY, new(1, 1));
        int i3 = b.Add(new(-h, 0, h), Vector3.UnitY, new(0, 1));
        b.Quad(i0, i1, i2, i3);
        return b.Finish();
    }

    /// <summary>A 1 x 1 square in x-y facing -z, turned towards the camera by the window.</summary>
    static Geometry Card()
    {
        var b = new Builder();
        var n = -Vector3.UnitZ;
        int i0 = b.Add(new(-0.5f, -0.5f, 0), n, new(0, 1));
        int i1 = b.Add(new(0.5f, -0.5f, 0), n, new(1, 1));
        int i2 = b.Add(new(0.5f, 0.5f, 0), n, new(1, 0));
        int i3 = b.Add(new(-0.5f, 0.5f, 0), n, new(0, 0));
        b.Quad(i0, i1, i2, i3);
        return b.Finish();
    }

    static Geometry Sphere(float r, int rings, int slices)
    {
        var b = new Builder();
        AddSphereBand(b, r, 0f, rings, slices, 0, rings);
        return b.Finish();
    }

    /// <summary>Rings <paramref name="from"/>..<paramref name="to"/> of a sphere split into <paramref name="rings"/> bands, shifted by <paramref name="yOffset"/> for the upper or lower half.</summary>
    static void AddSphereBand(Builder b, float r, float yOffset, int rings, int slices, int from, int to)
    {
        int first = b.P.Count;
        for (int i = from; i <= to; i++)
        {
            float phi = MathF.PI * i / rings; // 0 at the top
            float y = MathF.Cos(phi), s = MathF.Sin(phi);
            for (int j = 0; j <= slices; j++)
            {
                float th = 2 * MathF.PI * j / slices;
                var n = new Vector3(s * MathF.Cos(th), y, s * MathF.Sin(th));
                b.Add(n * r + new Vector3(0, yOffset, 0), n, new((float)j / slices, (float)i / rings));
            }
        }
        int row = slices + 1;
        for (int i = 0; i < to - from; i++)
            for (int j = 0; j < slices; j++)
            {
                int a = first + i * row + j;
                b.Quad(a, a + 1, a + 1 + row, a + row);
            }
    }

    static Geometry Cylinder(float r, float height, int slices)
    {
        var b = new Builder();
        float h = height * 0.5f;
        AddTube(b, r, -h, h, slices);
        AddCap(b, r, h, 1, slices);
        AddCap(b, r, -h, -1, slices);
        return b.Finish();
    }

    static Geometry Capsule(float r, float height, int slices, int capRings)
    {
        var b = new Builder();
        float half = MathF.Max(0, height * 0.5f - r);
        // upper half-sphere: rings 0..capRings of a sphere of 2*capRings rings
        AddSphereBand(b, r, half, capRings * 2, slices, 0, capRings);
        AddTube(b, r, -half, half, slices);
        AddSphereBand(b, r, -half, capRings * 2, slices, capRings, capRings * 2);
        return b.Finish();
    }

    static void AddTube(Builder b, float r, float y0, float y1, int slices)
    {
        int first = b.P.Count;
        for (int j = 0; j <= slices; j++)
        {
            float th = 2 * MathF.PI * j / slices;
            var n = new Vector3(MathF.Cos(th), 0, MathF.Sin(th));
            b.Add(n * r + new Vector3(0, y1, 0), n, new((float)j / slices, 0));
            b.Add(n * r + new Vector3(0, y0, 0), n, new((float)j / slices, 1));
        }
        for (int j = 0; j < slices; j++)
        {
            int a = first + j * 2;
            b.Quad(a, a + 2, a + 3, a + 1);
        }
    }

    static void AddCap(Builder b, float r, float y, int sign, int slices)
    {
        var n = new Vector3(0, sign, 0);
        int centre = b.Add(new(0, y, 0), n, new(0.5f, 0.5f));
        int first = b.P.Count;
        for (int j = 0; j <= slices; j++)
        {
            float th = 2 * MathF.PI * j / slices;
            float c = MathF.Cos(th), s = MathF.Sin(th);
            b.Add(new(c * r, y, s * r), n, new(0.5f + c * 0.5f, 0.5f + s * 0.5f));
        }
        for (int j = 0; j < slices; j++) b.Tri(centre, first + j, first + j + 1);
    }
}
