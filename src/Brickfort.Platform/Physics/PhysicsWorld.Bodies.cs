using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Brickfort.Platform;

/// <summary>Symmetric 3x3 matrix for inverse inertia tensors.</summary>
internal struct Mat3
{
    public float M11, M12, M13, M22, M23, M33;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly Vector3 Mul(Vector3 v) => new(
        M11 * v.X + M12 * v.Y + M13 * v.Z,
        M12 * v.X + M22 * v.Y + M23 * v.Z,
        M13 * v.X + M23 * v.Y + M33 * v.Z);

    /// <summary>Adds s * a * a^T.</summary>
    public void AddOuter(Vector3 a, float s)
    {
        M11 += s * a.X * a.X; M12 += s * a.X * a.Y; M13 += s * a.X * a.Z;
        M22 += s * a.Y * a.Y; M23 += s * a.Y * a.Z;
        M33 += s * a.Z * a.Z;
    }

    public readonly bool IsZero => M11 == 0 && M12 == 0 && M13 == 0 && M22 == 0 && M23 == 0 && M33 == 0;

    /// <summary>Zeroes the rows and columns of locked axes (mask component 0).</summary>
    public void Mask(Vector3 m)
    {
        M11 *= m.X * m.X; M12 *= m.X * m.Y; M13 *= m.X * m.Z;
        M22 *= m.Y * m.Y; M23 *= m.Y * m.Z;
        M33 *= m.Z * m.Z;
    }
}

/// <summary>
/// Rigid bodies. Each awake body in turn: forces, gravity, drag and constraints change its velocity;
/// it moves (in up to eight sub-steps when it would otherwise travel more than half its thinnest size);
/// the solid colliders it now overlaps become contacts, whose impulses (a few passes over all points,
/// with friction and a small bounce above a threshold speed) take the inward velocity away, and then it
/// is pushed out along the deepest contact until nothing is left to push. Two bodies share the push by
/// their masses. Locked axes take part in nothing: an enemy with frozen height and rotation that walks
/// into a wall only loses the velocity that points into the wall.
/// </summary>
public sealed partial class PhysicsWorld
{
    const int VelocityIterations = 8;
    const int PositionPasses = 4;
    const int MaxSubSteps = 8;
    const float NearMargin = 0.1f;
    const float MaxCorrection = 0.25f;
    const float SleepLinear = 0.08f;
    const float SleepAngular = 0.12f;

    struct Candidate
    {
        public Collider Self, Other;
        public int OtherId; // the other's hot record
    }

    struct BodyMass
    {
        public float InvMass;
        public Vector3 Lin; // 1 on free axes, 0 on locked ones
        public Mat3 InvI;
        public Vector3 Com;
        // false for a body that cannot turn and is not turning (an enemy with frozen rotation): every
        // angular term is an exact zero then, so the solver leaves them out
        public bool Spins;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public readonly float K(Vector3 r, Vector3 n)
        {
            float k = InvMass * Vector3.Dot(n, Lin * n);
            if (!Spins) return k;
            Vector3 rn = Vector3.Cross(r, n);
            return k + Vector3.Dot(rn, InvI.Mul(rn));
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public readonly void Apply(Rigidbody b, Vector3 j, Vector3 r)
        {
            b.V += Lin * (j * InvMass);
            if (Spins) b.W += InvI.Mul(Vector3.Cross(r, j));
        }
    }

    readonly List<Candidate> _cands = new();
    readonly List<Candidate> _contacts = new();
    float _corrected;
    bool _pushedOthers; // the last contact pass moved another body
    // a body's contacts are worked out in place here, never in a copy on the stack: a manifold is half a
    // kilobyte, and clearing and copying it for every contact cost more than the contact itself
    Manifold[] _manifolds = new Manifold[8];
    int _manifoldCount;
    readonly List<Rigidbody?> _otherBodies = new();
    readonly List<BodyMass> _otherMass = new();
    readonly List<Collider> _bodyScratch = new();

    static Vector3 LinearMask(RigidbodyConstraints c) => new(
        (c & RigidbodyConstraints.FreezePositionX) != 0 ? 0 : 1,
        (c & RigidbodyConstraints.FreezePositionY) != 0 ? 0 : 1,
        (c & RigidbodyConstraints.FreezePositionZ) != 0 ? 0 : 1);

    static Vector3 AngularMask(RigidbodyConstraints c) => new(
        (c & RigidbodyConstraints.FreezeRotationX) != 0 ? 0 : 1,
        (c & RigidbodyConstraints.FreezeRotationY) != 0 ? 0 : 1,
        (c & RigidbodyConstraints.FreezeRotationZ) != 0 ? 0 : 1);

    void SimulateBody(Rigidbody rb, float dt)
    {
        var t = rb.Transform;
        if (t.Version != rb.WrittenVersion)
        {
            rb.WakeUp(); // game code moved it
            CheckReparented(rb);
        }
        if (rb.HasMovePosition)
        {
            rb.HasMovePosition = false;
            t.Position = rb.MovePositionTarget;
        }
        if (rb.HasMoveRotation)
        {
            rb.HasMoveRotation = false;
            t.Rotation = rb.MoveRotationTarget;
        }

        if (rb.IsKinematic || (rb.Sleeping && !rb.HasPending))
        {
            rb.PendingV = rb.PendingW = Vector3.Zero;
            rb.HasPending = false;
            SyncBody(rb);
            rb.WrittenVersion = t.Version;
            DetectBodyTriggers(rb, gathered: false);
            return;
        }
        if (rb.Sleeping) rb.WakeUp();

        var cons = rb.Constraints;
        Vector3 lin = LinearMask(cons), ang = AngularMask(cons);
        Vector3 v = rb.V + rb.PendingV, w = rb.W + rb.PendingW;
        rb.PendingV = rb.PendingW = Vector3.Zero;
        rb.HasPending = false;
        if (rb.UseGravity) v += Gravity * dt;
        if (rb.Drag > 0) v *= 1f / (1f + rb.Drag * dt);
        if (rb.AngularDrag > 0) w *= 1f / (1f + rb.AngularDrag * dt);
        v *= lin;
        w *= ang;
        float maxW = rb.MaxAngularVelocity * MathX.Deg2Rad;
        float wl = w.Length();
        if (wl > maxW && wl > 0) w *= maxW / wl;
        rb.V = v;
        rb.W = w;

        if (lin == Vector3.Zero && ang == Vector3.Zero)
        {
            // locked in place: other bodies meet it as a wall
            SyncBody(rb);
            rb.WrittenVersion = t.Version;
            DetectBodyTriggers(rb, gathered: false);
            return;
        }

        SyncBody(rb);
        float minExtent = float.PositiveInfinity;
        for (int i = 0; i < rb.Colliders.Count; i++)
        {
            var c = rb.Colliders[i];
            if (!c.Trigger) minExtent = MathF.Min(minExtent, c.Shape.MinExtent);
        }
        int steps = 1;
        float travel = v.Length() * dt;
        if (float.IsFinite(minExtent) && minExtent > 1e-4f && travel > 0.5f * minExtent)
            steps = Math.Min(MaxSubSteps, (int)MathF.Ceiling(travel / (0.5f * minExtent)));
        float h = dt / steps;

        _corrected = 0f;
        for (int s = 0; s < steps; s++)
        {
            Integrate(rb, t, h, lin);
            SyncBody(rb);
            GatherNear(rb);
            _pushedOthers = false;
            ResolveContacts(rb, lin, ang);
        }

        float ls = SleepLinear * SleepLinear, angs = SleepAngular * SleepAngular;
        if (rb.V.LengthSquared() < ls && rb.W.LengthSquared() < angs)
        {
            rb.SleepTimer += dt;
            if (rb.SleepTimer >= SleepDelay) rb.Sleep();
        }
        else rb.SleepTimer = 0f;
        rb.WrittenVersion = t.Version;
        // pushed further than the gather margin: look again before testing triggers, unless every
        // collider still lies inside the box it gathered with and nothing else was moved since, which
        // leaves the same neighbours to find
        DetectBodyTriggers(rb, gathered: _corrected < NearMargin * 0.5f || (!_pushedOthers && StillInGatheredBoxes(rb)));
    }

    static bool StillInGatheredBoxes(Rigidbody rb)
    {
        var own = rb.Colliders;
        for (int i = 0; i < own.Count; i++)
        {
            var c = own[i];
            if (!c.InWorld) continue;
            ref readonly var g = ref c.NearBox;
            ref readonly var b = ref c.Aabb;
            if (!(g.Contains(b.Min) && g.Contains(b.Max))) return false;
        }
        return true;
    }

    void CheckReparented(Rigidbody rb)
    {
        var list = rb.Colliders;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var c = list[i];
            if (c.Tf!.Parent != c.ParentAtAttach) Attach(c, FindLiveBody(c));
        }
    }

    /// <summary>Every collider near each collider of the body, solid or trigger, once per (own, other) pair.</summary>
    void GatherNear(Rigidbody rb)
    {
        _cands.Clear();
        var own = rb.Colliders;
        for (int i = 0; i < own.Count; i++)
        {
            var self = own[i];
            if (!self.InWorld) continue;
            // written in place: a box copied through the stack is read back before its halves are stored
            var e = new Vector3(NearMargin);
            self.NearBox.Min = self.Aabb.Min - e;
            self.NearBox.Max = self.Aabb.Max + e;
            // what the layers keep apart is neither a contact nor a trigger pair
            GatherCandidates(in self.NearBox, self, rb, MeetMask(self));
        }
    }

    void DetectBodyTriggers(Rigidbody rb, bool gathered)
    {
        if (!gathered) GatherNear(rb);
        int start = _pairsNext.Count;
        for (int i = 0; i < _cands.Count; i++) DetectPair(_cands[i].Self, _cands[i].Other, _cands[i].OtherId);
        SortPairsFrom(start);
        var own = rb.Colliders;
        for (int i = 0; i < own.Count; i++)
            if (own[i].Id >= 0) _hot[own[i].Id].TriggerSerial = _stepSerial;
        _cands.Clear();
    }

    void Integrate(Rigidbody rb, Transform t, float h, Vector3 lin)
    {
        Vector3 pos = t.Position;
        Vector3 w = rb.W;
        float wl = w.Length();
        if (wl > 1e-9f)
        {
            var dq = Quaternion.CreateFromAxisAngle(w / wl, wl * h);
            // turn about the centre of the colliders unless a locked axis says the origin must stay put
            if (lin == Vector3.One && rb.Colliders.Count > 0)
            {
                Vector3 com = BodyCenter(rb);
                pos = com + Vector3.Transform(pos - com, dq);
            }
            t.Rotation = Quaternion.Concatenate(t.Rotation, dq);
        }
        pos += rb.V * h;
        t.Position = pos;
    }

    static Vector3 BodyCenter(Rigidbody rb)
    {
        Vector3 sum = Vector3.Zero;
        int n = 0;
        for (int i = 0; i < rb.Colliders.Count; i++)
        {
            var c = rb.Colliders[i];
            if (c.Trigger) continue;
            c.EnsurePose();
            sum += c.Shape.Center;
            n++;
        }
        return n > 0 ? sum / n : rb.Transform.Position;
    }

    void SyncBody(Rigidbody rb)
    {
        var list = rb.Colliders;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            c.EnsurePose();
            if (c.FiledSerial != c.PoseSerial) _grid.Update(c);
        }
    }

    /// <summary>Inverse inertia in world axes, from the body's first solid collider (a unit cube without one).</summary>
    internal static Mat3 InverseInertiaWorld(Rigidbody rb)
    {
        Collider? shapeSource = null;
        for (int i = 0; i < rb.Colliders.Count && shapeSource == null; i++)
            if (!rb.Colliders[i].Trigger) shapeSource = rb.Colliders[i];
        if (shapeSource == null && !rb.InWorld)
        {
            var list = rb.GameObject.ComponentList;
            for (int i = 0; i < list.Count && shapeSource == null; i++)
                if (list[i] is Collider c && !c.Trigger && !c.IsDestroyed) shapeSource = c;
        }
        float m = rb.Mass;
        var inv = new Mat3();
        if (shapeSource == null)
        {
            float k = 6f / m;
            inv.M11 = inv.M22 = inv.M33 = k;
        }
        else
        {
            shapeSource.EnsurePose();
            ref readonly Shape s = ref shapeSource.Shape;
            float ix, iy, iz;
            if (s.Kind == ShapeKind.Box)
            {
                Vector3 hh = s.Half * s.Half;
                ix = m / 3f * (hh.Y + hh.Z);
                iy = m / 3f * (hh.X + hh.Z);
                iz = m / 3f * (hh.X + hh.Y);
            }
            else if (s.HalfSegment <= 0)
            {
                ix = iy = iz = 0.4f * m * s.Radius * s.Radius;
            }
            else
            {
                float r2 = s.Radius * s.Radius, len = 2f * (s.HalfSegment + s.Radius);
                iy = 0.5f * m * r2;
                ix = iz = m * (3f * r2 + len * len) / 12f;
            }
            const float minI = 1e-6f;
            inv.AddOuter(s.AxisX, 1f / MathF.Max(ix, minI));
            inv.AddOuter(s.AxisY, 1f / MathF.Max(iy, minI));
            inv.AddOuter(s.AxisZ, 1f / MathF.Max(iz, minI));
        }
        inv.Mask(AngularMask(rb.Constraints));
        return inv;
    }

    static BodyMass MassOf(Rigidbody rb)
    {
        var cons = rb.Constraints;
        if ((cons & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation && rb.W == Vector3.Zero)
        {
            // an enemy: its inertia is masked to nothing, and without spin the centre is never asked for
            return new BodyMass { InvMass = 1f / rb.Mass, Lin = LinearMask(cons) };
        }
        var m = new BodyMass
        {
            InvMass = 1f / rb.Mass,
            Lin = LinearMask(cons),
            InvI = InverseInertiaWorld(rb),
            Com = BodyCenter(rb),
        };
        m.Spins = !m.InvI.IsZero || rb.W != Vector3.Zero;
        return m;
    }

    /// <summary>The body on the other side that should give way, or null when it acts as a wall.</summary>
    static Rigidbody? Yielding(Rigidbody? ob, Rigidbody self, Vector3 normal)
    {
        if (ob == null || ob == self || !ob.InWorld || ob.IsKinematic) return null;
        if (ob.Sleeping)
        {
            // a gentle lean on a sleeping body leaves it asleep; a real knock wakes it
            if (Vector3.Dot(self.V, normal) > -0.5f) return null;
            ob.WakeUp();
        }
        return ob;
    }

    void ResolveContacts(Rigidbody rb, Vector3 lin, Vector3 ang)
    {
        _contacts.Clear();
        for (int i = 0; i < _cands.Count; i++)
        {
            var cand = _cands[i];
            if (cand.Self.Trigger) continue;
            ref readonly var other = ref _hot[cand.OtherId];
            if ((other.Flags & HotTrigger) != 0 || (_collide[cand.Self.LayerIndex] & other.LayerBit) == 0) continue;
            _contacts.Add(cand);
        }
        if (_contacts.Count == 0) return;

        // contacts where the move took the body
        _manifoldCount = 0;
        _otherBodies.Clear();
        _otherMass.Clear();
        if (_manifolds.Length < _contacts.Count) GrowManifolds(_contacts.Count);
        for (int i = 0; i < _contacts.Count; i++)
        {
            var cand = _contacts[i];
            // a contact writes everything of the manifold that is read later
            ref var m = ref _manifolds[_manifoldCount];
            if (!Geometry.Contact(cand.Self.Shape, _shapes[cand.OtherId], ref m)) continue;
            _manifoldCount++;
            var ob = Yielding(_hot[cand.OtherId].Body, rb, m.Normal);
            _otherBodies.Add(ob);
            _otherMass.Add(ob != null ? MassOf(ob) : default);
        }
        if (_manifoldCount > 0)
        {
            SolveVelocities(rb);
            CorrectPositions(rb, lin);
        }
        _contacts.Clear();
    }

    internal void GrowManifolds(int size)
    {
        if (_manifolds.Length < size) Array.Resize(ref _manifolds, Math.Max(size, 2 * _manifolds.Length));
    }

    void SolveVelocities(Rigidbody rb)
    {
        var a = MassOf(rb);
        var ms = _manifolds.AsSpan(0, _manifoldCount);
        var obs = CollectionsMarshal.AsSpan(_otherBodies);
        var om = CollectionsMarshal.AsSpan(_otherMass);
        float mu = Friction, e = Bounciness, threshold = BounceThreshold;

        // lever arms and the normal's effective mass stay put while the velocities settle: work them out once
        for (int i = 0; i < ms.Length; i++)
        {
            ref var m = ref ms[i];
            var ob = obs[i];
            ref readonly var b = ref om[i];
            Vector3 n = m.Normal;
            for (int p = 0; p < m.Count; p++)
            {
                Vector3 pt = m.Points[p];
                Vector3 vn0 = RelativeVelocity(rb, a, ob, b, pt);
                float approach = Vector3.Dot(vn0, n);
                m.Target[p] = approach < -threshold ? -e * approach : 0f;
                m.AccN[p] = 0f;
                m.AccT[p] = Vector3.Zero;
                Vector3 ra = pt - a.Com;
                Vector3 rbv = ob != null ? pt - b.Com : Vector3.Zero;
                m.Ra[p] = ra;
                m.Rb[p] = rbv;
                m.Kn[p] = a.K(ra, n) + (ob != null ? b.K(rbv, n) : 0f);
            }
        }

        for (int it = 0; it < VelocityIterations; it++)
        {
            // a pass that changes nothing leaves every later pass nothing to change either
            bool changed = false;
            for (int i = 0; i < ms.Length; i++)
            {
                ref var m = ref ms[i];
                var ob = obs[i];
                ref readonly var b = ref om[i];
                Vector3 n = m.Normal;
                for (int p = 0; p < m.Count; p++)
                {
                    float k = m.Kn[p];
                    if (k < 1e-9f) continue;
                    Vector3 pt = m.Points[p];
                    Vector3 ra = m.Ra[p];
                    Vector3 rbv = m.Rb[p];
                    Vector3 vrel = RelativeVelocity(rb, a, ob, b, pt);
                    float vn = Vector3.Dot(vrel, n);
                    float lambda = (m.Target[p] - vn) / k;
                    float acc = MathF.Max(m.AccN[p] + lambda, 0f);
                    lambda = acc - m.AccN[p];
                    m.AccN[p] = acc;
                    if (lambda != 0f)
                    {
                        changed = true;
                        Vector3 j = n * lambda;
                        a.Apply(rb, j, ra);
                        if (ob != null) b.Apply(ob, -j, rbv);
                    }

                    // friction, bounded by the normal impulse so far
                    vrel = RelativeVelocity(rb, a, ob, b, pt);
                    Vector3 vt = vrel - n * Vector3.Dot(vrel, n);
                    float vtl = vt.Length();
                    if (vtl < 1e-6f) continue;
                    Vector3 tdir = vt / vtl;
                    float kt = a.K(ra, tdir) + (ob != null ? b.K(rbv, tdir) : 0f);
                    if (kt < 1e-9f) continue;
                    Vector3 accT = m.AccT[p];
                    Vector3 newT = accT - tdir * (vtl / kt);
                    float max = mu * m.AccN[p];
                    float nl = newT.Length();
                    if (nl > max) newT *= nl > 0 ? max / nl : 0f;
                    Vector3 jt = newT - accT;
                    m.AccT[p] = newT;
                    if (jt != Vector3.Zero)
                    {
                        changed = true;
                        a.Apply(rb, jt, ra);
                        if (ob != null) b.Apply(ob, -jt, rbv);
                    }
                }
            }
            if (!changed) break;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Vector3 RelativeVelocity(Rigidbody a, in BodyMass am, Rigidbody? b, in BodyMass bm, Vector3 point)
    {
        Vector3 v = am.Spins ? a.V + Vector3.Cross(a.W, point - am.Com) : a.V;
        if (b != null) v -= bm.Spins ? b.V + Vector3.Cross(b.W, point - bm.Com) : b.V;
        return v;
    }

    void CorrectPositions(Rigidbody rb, Vector3 lin)
    {
        var t = rb.Transform;
        float invA = 1f / rb.Mass;
        for (int pass = 0; pass < PositionPasses; pass++)
        {
            float bestDepth = 1e-5f;
            Vector3 bestN = default;
            float bestWa = 0, bestWb = 0;
            Rigidbody? bestOther = null;
            Vector3 bestLinB = default;
            for (int i = 0; i < _contacts.Count; i++)
            {
                var cand = _contacts[i];
                // shapes whose boxes are apart cannot overlap: most contacts of a pass are left after the first push
                ref readonly var other = ref _hot[cand.OtherId];
                if (!cand.Self.Aabb.Intersects(other.Aabb)) continue;
                if (!Geometry.Penetration(cand.Self.Shape, _shapes[cand.OtherId], out var n, out float depth, out _)) continue;
                if (depth <= bestDepth) continue;
                float wa = invA * Vector3.Dot(n, lin * n);
                var ob = other.Body;
                if (ob == rb || ob == null || !ob.InWorld || ob.IsKinematic || ob.Sleeping) ob = null;
                Vector3 linB = ob != null ? LinearMask(ob.Constraints) : Vector3.Zero;
                float wb = ob != null ? Vector3.Dot(n, linB * n) / ob.Mass : 0f;
                if (wa + wb < 1e-9f) continue; // nothing here can move along that normal
                bestDepth = depth;
                bestN = n;
                bestWa = wa;
                bestWb = wb;
                bestOther = ob;
                bestLinB = linB;
            }
            if (bestN == default) break;

            float d = MathF.Min(bestDepth, MaxCorrection);
            float share = bestWa / (bestWa + bestWb);
            if (bestWa > 0)
            {
                // shift along the free axes only, by as much as it takes to gain 'd * share' along the normal
                Vector3 dir = lin * bestN;
                Vector3 disp = dir * (d * share / Vector3.Dot(bestN, dir));
                float dl = disp.Length();
                if (dl > 2f * MaxCorrection) disp *= 2f * MaxCorrection / dl;
                t.Position += disp;
                _corrected += disp.Length();
                SyncBody(rb);
            }
            if (bestOther != null && bestWb > 0)
            {
                Vector3 dir = bestLinB * bestN;
                Vector3 disp = dir * (-d * (1f - share) / Vector3.Dot(bestN, dir));
                float dl = disp.Length();
                if (dl > 2f * MaxCorrection) disp *= 2f * MaxCorrection / dl;
                bestOther.Transform.Position += disp;
                _pushedOthers = true;
                SyncBody(bestOther);
                bestOther.WrittenVersion = bestOther.Transform.Version;
            }
        }
    }
}
