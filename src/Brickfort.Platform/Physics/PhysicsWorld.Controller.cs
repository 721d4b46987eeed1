using System.Numerics;

namespace Brickfort.Platform;

/// <summary>
/// Character controller moves: the capsule walks the motion in steps no longer than half its radius and
/// after each step is pushed out of whatever solid it entered, along the contact normal. What is left of
/// the step after the push runs along the obstacle, which is the slide. Its own object and children
/// are never obstacles. Contacts within <see cref="ControllerContactOffset"/> count for the flags, so a
/// controller standing exactly on the ground is grounded.
/// </summary>
public sealed partial class PhysicsWorld
{
    const float ControllerContactOffset = 0.01f;
    const float ControllerSkin = 1e-4f;
    readonly List<Collider> _controllerScratch = new();

    internal CollisionFlags MoveController(CharacterController cc, Vector3 motion, out Vector3 moved)
    {
        moved = Vector3.Zero;
        if (!cc.InWorld || !float.IsFinite(motion.X) || !float.IsFinite(motion.Y) || !float.IsFinite(motion.Z))
            return CollisionFlags.None;
        var t = cc.Tf!;
        cc.EnsurePose();
        Shape probe = cc.Shape;
        Vector3 start = probe.Center;

        Bounds sweep = cc.Aabb;
        sweep.Encapsulate(Bounds.FromMinMax(cc.Aabb.Min + motion, cc.Aabb.Max + motion));
        sweep.Expand(ControllerContactOffset + 0.05f);
        Gather(sweep, null, _controllerScratch, true, MeetMask(cc));
        var obstacles = _controllerScratch;
        for (int i = obstacles.Count - 1; i >= 0; i--)
        {
            var o = obstacles[i];
            if (o == cc || o.Trigger || !o.InWorld || !LayersCollide(cc, o) || o.Tf!.IsChildOf(t)) obstacles.RemoveAt(i);
        }

        float dist = motion.Length();
        float maxStep = MathF.Max(probe.Radius * 0.5f, 0.01f);
        int steps = dist > maxStep ? Math.Min(64, (int)MathF.Ceiling(dist / maxStep)) : 1;
        Vector3 step = motion / steps;
        var flags = CollisionFlags.None;
        Vector3 c = start;

        for (int s = 0; s < steps; s++)
        {
            c += step;
            for (int it = 0; it < 4; it++)
            {
                probe.Center = c;
                float best = 0f;
                Vector3 bestN = default;
                for (int i = 0; i < obstacles.Count; i++)
                {
                    if (!Geometry.Penetration(probe, obstacles[i].Shape, out var n, out float depth, out _)) continue;
                    if (depth > best) { best = depth; bestN = n; }
                }
                if (best <= 0f) break;
                c += bestN * (best + ControllerSkin);
                flags |= Classify(bestN);
            }
        }

        // touching counts for the flags even without a push
        probe.Center = c;
        probe.Radius += ControllerContactOffset;
        for (int i = 0; i < obstacles.Count; i++)
            if (Geometry.Penetration(probe, obstacles[i].Shape, out var n, out _, out _)) flags |= Classify(n);
        obstacles.Clear();

        moved = c - start;
        if (moved != Vector3.Zero)
        {
            t.Position += moved;
            Refresh(cc);
        }
        return flags;
    }

    static CollisionFlags Classify(Vector3 n) =>
        n.Y > 0.7f ? CollisionFlags.Below : n.Y < -0.7f ? CollisionFlags.Above : CollisionFlags.Sides;
}
