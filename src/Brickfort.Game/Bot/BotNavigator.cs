using System.Numerics;
using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>
/// Finds the autoplayer's way around the base on a grid of half-metre cells south of the wall line:
/// cells where the character's body would meet something solid are closed, cells on a pad or station
/// zone cost extra (walking over an unbuilt pillar pays for it), and an A* search over eight
/// neighbours gives a path that <see cref="Steer"/> follows, cutting corners where the line is clear.
/// All arrays are made once; a search or a step allocates nothing.
/// </summary>
public sealed class BotNavigator
{
    public const float CellSize = 0.5f;
    /// <summary>Extra cost of a cell that lies on a zone the character does not mean to stand on.</summary>
    public const float ZoneCost = 12f;
    const float BodyRadius = 0.55f;
    const float BodyHeight = 1.0f;
    const int SmoothLook = 14;

    readonly float _minX, _minZ;
    readonly int _w, _h;
    readonly bool[] _solid;
    readonly bool[] _zone;
    readonly float[] _g;
    readonly int[] _came;
    readonly int[] _seen;
    readonly int[] _heap;
    readonly float[] _heapKey;
    readonly int[] _path;
    int _stamp, _heapCount, _pathLength, _pathAt;

    public BotNavigator(float minX, float maxX, float minZ, float maxZ)
    {
        _minX = minX;
        _minZ = minZ;
        _w = Math.Max(1, (int)MathF.Ceiling((maxX - minX) / CellSize));
        _h = Math.Max(1, (int)MathF.Ceiling((maxZ - minZ) / CellSize));
        int n = _w * _h;
        _solid = new bool[n];
        _zone = new bool[n];
        _g = new float[n];
        _came = new int[n];
        _seen = new int[n];
        _heap = new int[n * 8 + 8];
        _heapKey = new float[n * 8 + 8];
        _path = new int[n];
    }

    public int Width => _w;
    public int Height => _h;
    public bool HasPath => _pathAt < _pathLength;

    /// <summary>Closes the cells where the character's body meets a solid collider on <paramref name="solidMask"/>.</summary>
    public void MarkSolids(PhysicsWorld physics, int solidMask)
    {
        for (int z = 0; z < _h; z++)
            for (int x = 0; x < _w; x++)
            {
                var c = CellCentre(x, z);
                _solid[z * _w + x] = physics.CheckSphere(new Vector3(c.X, BodyHeight, c.Y), BodyRadius, solidMask);
            }
    }

    public void ClearZones() => Array.Clear(_zone);

    /// <summary>Marks the cells under a zone as costly to cross.</summary>
    public void MarkZone(Bounds b)
    {
        Cell(new Vector2(b.Min.X, b.Min.Z), out int x0, out int z0);
        Cell(new Vector2(b.Max.X, b.Max.Z), out int x1, out int z1);
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
                _zone[z * _w + x] = true;
    }

    /// <summary>Test fixtures: close or open one cell by hand.</summary>
    public void SetSolid(Vector2 at, bool solid)
    {
        Cell(at, out int x, out int z);
        _solid[z * _w + x] = solid;
    }

    /// <summary>True when the point lies on the grid.</summary>
    public bool Contains(Vector2 at) => at.X >= _minX && at.Y >= _minZ && at.X < _minX + _w * CellSize && at.Y < _minZ + _h * CellSize;

    public bool IsSolid(Vector2 at)
    {
        Cell(at, out int x, out int z);
        return _solid[z * _w + x];
    }

    /// <summary>Searches a path from <paramref name="from"/> to <paramref name="to"/>; cells inside <paramref name="goal"/> cost no zone extra. False when none is found.</summary>
    public bool FindPath(Vector2 from, Vector2 to, Bounds? goal)
    {
        _pathLength = 0;
        _pathAt = 0;
        Cell(from, out int sx, out int sz);
        Cell(to, out int tx, out int tz);
        int start = sz * _w + sx, target = tz * _w + tx;
        // a start inside something (pressed against a pillar) or a target on a closed cell: take the nearest open one
        target = NearestOpen(target);
        if (target < 0) return false;
        _stamp++;
        _heapCount = 0;
        _g[start] = 0;
        _came[start] = -1;
        _seen[start] = _stamp;
        Push(start, Heuristic(start, target));
        int gx0 = 0, gz0 = 0, gx1 = -1, gz1 = -1;
        if (goal is Bounds gb)
        {
            Cell(new Vector2(gb.Min.X, gb.Min.Z), out gx0, out gz0);
            Cell(new Vector2(gb.Max.X, gb.Max.Z), out gx1, out gz1);
        }
        int found = -1;
        while (_heapCount > 0)
        {
            int cur = Pop(out float key);
            if (cur == target) { found = cur; break; }
            // stale heap entry
            if (key - Heuristic(cur, target) > _g[cur] + 1e-3f) continue;
            int cx = cur % _w, cz = cur / _w;
            for (int dz = -1; dz <= 1; dz++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    if (dx == 0 && dz == 0) continue;
                    int nx = cx + dx, nz = cz + dz;
                    if ((uint)nx >= (uint)_w || (uint)nz >= (uint)_h) continue;
                    int next = nz * _w + nx;
                    if (_solid[next]) continue;
                    // no squeezing diagonally between two closed cells
                    if (dx != 0 && dz != 0 && (_solid[cz * _w + nx] || _solid[nz * _w + cx])) continue;
                    float step = dx != 0 && dz != 0 ? 1.41421356f : 1f;
                    if (_zone[next] && !(nx >= gx0 && nx <= gx1 && nz >= gz0 && nz <= gz1)) step += ZoneCost;
                    float g = _g[cur] + step;
                    if (_seen[next] == _stamp && g >= _g[next]) continue;
                    _seen[next] = _stamp;
                    _g[next] = g;
                    _came[next] = cur;
                    Push(next, g + Heuristic(next, target));
                }
        }
        if (found < 0) return false;
        // walk back from the target, then reverse in place
        for (int c = found; c >= 0 && _pathLength < _path.Length; c = _came[c]) _path[_pathLength++] = c;
        Array.Reverse(_path, 0, _pathLength);
        _pathAt = _pathLength > 1 ? 1 : 0;
        return true;
    }

    /// <summary>The direction to walk from <paramref name="at"/> along the last path (unit length, or zero at its end).</summary>
    public Vector2 Steer(Vector2 at)
    {
        if (!HasPath) return Vector2.Zero;
        // a cut corner never passes the cells it cut: go on from the path's cell nearest to where the walk is
        int nearest = _pathAt;
        float best = float.MaxValue;
        for (int i = _pathAt; i < Math.Min(_pathLength, _pathAt + SmoothLook); i++)
        {
            float gap = Vector2.DistanceSquared(at, CellCentre(_path[i]));
            if (gap < best) { best = gap; nearest = i; }
        }
        _pathAt = nearest;
        // drop the cells already reached
        while (_pathAt < _pathLength - 1 && Vector2.Distance(at, CellCentre(_path[_pathAt])) < CellSize * 0.9f) _pathAt++;
        // aim at the farthest cell ahead that a straight walk reaches over open, zone-free ground
        int aim = _pathAt;
        int last = Math.Min(_pathLength - 1, _pathAt + SmoothLook);
        for (int i = last; i > _pathAt; i--)
        {
            if (Clear(at, CellCentre(_path[i]))) { aim = i; break; }
        }
        var d = CellCentre(_path[aim]) - at;
        float len = d.Length();
        if (len < 1e-4f) return Vector2.Zero;
        return d / len;
    }

    /// <summary>The end of the last path.</summary>
    public Vector2 PathEnd => _pathLength > 0 ? CellCentre(_path[_pathLength - 1]) : Vector2.Zero;

    public void ClearPath()
    {
        _pathLength = 0;
        _pathAt = 0;
    }

    // a straight walk from a to b: every point along it, and a body's width either side, on open ground
    bool Clear(Vector2 a, Vector2 b)
    {
        float dist = Vector2.Distance(a, b);
        int steps = Math.Max(1, (int)(dist / (CellSize * 0.25f)));
        Cell(a, out int ax, out int az);
        bool startOnZone = _zone[az * _w + ax];
        const float side = CellSize * 0.45f;
        for (int i = 1; i <= steps; i++)
        {
            var p = Vector2.Lerp(a, b, i / (float)steps);
            if (!Open(p, startOnZone) || !Open(p + new Vector2(side, 0), startOnZone) || !Open(p - new Vector2(side, 0), startOnZone)
                || !Open(p + new Vector2(0, side), startOnZone) || !Open(p - new Vector2(0, side), startOnZone))
                return false;
        }
        return true;
    }

    // a shortcut may leave a zone it stands on, never enter another
    bool Open(Vector2 p, bool zoneAllowed)
    {
        Cell(p, out int x, out int z);
        int c = z * _w + x;
        return !_solid[c] && (zoneAllowed || !_zone[c]);
    }

    /// <summary>The centre of the open cell off every zone nearest to <paramref name="at"/> (a place to wait that pays for nothing).</summary>
    public Vector2 NearestFree(Vector2 at)
    {
        Cell(at, out int cx, out int cz);
        for (int r = 0; r < Math.Max(_w, _h); r++)
            for (int dz = -r; dz <= r; dz++)
                for (int dx = -r; dx <= r; dx++)
                {
                    if (Math.Abs(dx) != r && Math.Abs(dz) != r) continue;
                    int x = cx + dx, z = cz + dz;
                    if ((uint)x >= (uint)_w || (uint)z >= (uint)_h) continue;
                    int c = z * _w + x;
                    if (!_solid[c] && !_zone[c]) return CellCentre(x, z);
                }
        return at;
    }

    int NearestOpen(int cell)
    {
        if (!_solid[cell]) return cell;
        int cx = cell % _w, cz = cell / _w;
        for (int r = 1; r < Math.Max(_w, _h); r++)
            for (int dz = -r; dz <= r; dz++)
                for (int dx = -r; dx <= r; dx++)
                {
                    if (Math.Abs(dx) != r && Math.Abs(dz) != r) continue;
                    int x = cx + dx, z = cz + dz;
                    if ((uint)x >= (uint)_w || (uint)z >= (uint)_h) continue;
                    if (!_solid[z * _w + x]) return z * _w + x;
                }
        return -1;
    }

    float Heuristic(int a, int b)
    {
        int dx = Math.Abs(a % _w - b % _w), dz = Math.Abs(a / _w - b / _w);
        return Math.Max(dx, dz) + 0.41421356f * Math.Min(dx, dz);
    }

    void Cell(Vector2 p, out int x, out int z)
    {
        x = Math.Clamp((int)MathF.Floor((p.X - _minX) / CellSize), 0, _w - 1);
        z = Math.Clamp((int)MathF.Floor((p.Y - _minZ) / CellSize), 0, _h - 1);
    }

    Vector2 CellCentre(int x, int z) => new(_minX + (x + 0.5f) * CellSize, _minZ + (z + 0.5f) * CellSize);
    Vector2 CellCentre(int cell) => CellCentre(cell % _w, cell / _w);

    // ---- binary heap of cells by key ------------------------------------------------------------------
    void Push(int cell, float key)
    {
        if (_heapCount >= _heap.Length) return;
        int i = _heapCount++;
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            if (_heapKey[parent] <= key) break;
            _heap[i] = _heap[parent];
            _heapKey[i] = _heapKey[parent];
            i = parent;
        }
        _heap[i] = cell;
        _heapKey[i] = key;
    }

    int Pop(out float key)
    {
        int top = _heap[0];
        key = _heapKey[0];
        int lastCell = _heap[--_heapCount];
        float lastKey = _heapKey[_heapCount];
        int i = 0;
        while (true)
        {
            int l = 2 * i + 1;
            if (l >= _heapCount) break;
            int r = l + 1;
            int m = r < _heapCount && _heapKey[r] < _heapKey[l] ? r : l;
            if (_heapKey[m] >= lastKey) break;
            _heap[i] = _heap[m];
            _heapKey[i] = _heapKey[m];
            i = m;
        }
        if (_heapCount > 0)
        {
            _heap[i] = lastCell;
            _heapKey[i] = lastKey;
        }
        return top;
    }
}
