using System.Numerics;
using Brickfort.Platform;

namespace Brickfort.Desktop.Rendering;

/// <summary>One particle as the window sees it at a moment.</summary>
internal struct ParticleDot
{
    public Vector3 Position;
    /// <summary>Metres per second at this moment; sparks are drawn stretched along it.</summary>
    public Vector3 Velocity;
    public float Size;
    public Platform.Color Color;
    public ParticleSprite Kind;
    /// <summary>Turn of the sprite in the view's plane, radians, so a crowd of puffs does not look stamped.</summary>
    public float Spin;
}

/// <summary>
/// Turns a <see cref="ParticleEffect"/>'s state into particles. Nothing is simulated: each particle's
/// path is a function of its birth time and an index hashed with the play serial, so the picture
/// depends only on the effect's state and never drifts between frames.
/// </summary>
internal static class ParticleLook
{
    /// <summary>More would not be seen, and it bounds the cost of a runaway Count.</summary>
    public const int MaxPerEffect = 256;

    /// <summary>Fills <paramref name="into"/> (cleared first) with the effect's visible particles around <paramref name="origin"/>.</summary>
    public static void Collect(ParticleEffect fx, Vector3 origin, Vector3 forward, List<ParticleDot> into)
    {
        into.Clear();
        if (!fx.IsAlive) return;
        float now = fx.ElapsedSincePlay;
        float life = MathF.Max(0.01f, fx.Lifetime);
        float start = fx.EmissionStart;
        float end = MathF.Min(fx.EmissionEnd, now);
        int count = Math.Max(1, fx.Count);

        // birth times: a loop emits Count per second; one play spreads Count over its duration
        // (a short duration is a burst)
        float spacing = fx.Loop ? 1f / count : MathF.Max(0f, fx.Duration) / count;
        int first, last;
        float from = MathF.Max(start, now - life);
        if (spacing <= 0f)
        {
            if (from > 0f || end < 0f) return;
            first = 0; last = count - 1;
        }
        else
        {
            first = (int)MathF.Ceiling(from / spacing - 1e-4f);
            last = (int)MathF.Floor(end / spacing + 1e-4f);
            if (!fx.Loop) last = Math.Min(last, count - 1);
        }
        if (last - first + 1 > MaxPerEffect) first = last - MaxPerEffect + 1;

        var startColor = fx.Color;
        var endColor = fx.EndColor;
        var shift = fx.ColorShift;
        float shiftSpan = MathF.Max(1e-4f, shift.Y - shift.X);
        float fadeIn = fx.FadeIn;
        var ring = fx.RingRadius;
        uint serial = (uint)fx.PlaySerial * 2654435761u;

        for (int k = first; k <= last; k++)
        {
            float birth = spacing <= 0 ? 0 : k * spacing;
            float age = now - birth;
            if (age < 0 || age >= life) continue;
            uint h = Hash(serial ^ (uint)k * 0x9E3779B9u);
            Vector3 dir = Direction(h, fx, forward);
            float speed = fx.SpeedMin + (fx.SpeedMax - fx.SpeedMin) * Unit(Hash(h + 1));
            // drag slows the particle down exponentially: distance = v (1 - e^-dt) / d
            float drag = fx.Drag;
            float travel = drag > 0 ? (1f - MathF.Exp(-drag * age)) / drag : age;
            Vector3 pos = origin + dir * speed * travel + new Vector3(0, 0.5f * fx.Gravity * age * age, 0);
            float slow = drag > 0 ? MathF.Exp(-drag * age) : 1f;
            Vector3 vel = dir * speed * slow + new Vector3(0, fx.Gravity * age, 0);
            if (fx.Shape == ParticleShape.Ring)
            {
                // a ring around the object rather than one point
                float a = Unit(Hash(h + 2)) * MathF.Tau;
                float r = ring.X + (ring.Y - ring.X) * Unit(Hash(h + 3));
                pos += new Vector3(MathF.Cos(a) * r, 0, MathF.Sin(a) * r);
            }
            float t = age / life;
            float size = MathF.Max(0.01f, fx.StartSize + (fx.EndSize - fx.StartSize) * t);
            float fade = 1f - t * t;
            if (fadeIn > 0) fade *= MathF.Min(1f, t / fadeIn);
            float blend = MathX.Clamp01((t - shift.X) / shiftSpan);
            var color = Platform.Color.Lerp(startColor, endColor, blend);
            var kind = blend >= 0.5f ? fx.EndSprite : fx.Sprite;
            float spin = Unit(Hash(h + 4)) * MathF.Tau + (Unit(Hash(h + 5)) - 0.5f) * age * 2f;
            into.Add(new ParticleDot { Position = pos, Velocity = vel, Size = size, Color = color.WithAlpha(color.A * fade), Kind = kind, Spin = spin });
        }
    }

    static Vector3 Direction(uint h, ParticleEffect fx, Vector3 forward)
    {
        float upBias = fx.UpBias;
        float u = Unit(Hash(h + 11)) * 2f - 1f;
        float a = Unit(Hash(h + 12)) * MathF.Tau;
        float s = MathF.Sqrt(MathF.Max(0, 1 - u * u));
        var d = new Vector3(s * MathF.Cos(a), u, s * MathF.Sin(a));
        if (fx.Shape == ParticleShape.Cone)
        {
            var f = forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) : MathX.Forward;
            var c = f + d * fx.ConeSpread;
            return c.LengthSquared() > 1e-6f ? Vector3.Normalize(c) : f;
        }
        d.Y = MathF.Abs(d.Y) * upBias + d.Y * (1 - MathF.Min(1, upBias));
        return d.LengthSquared() > 1e-6f ? Vector3.Normalize(d) : MathX.Up;
    }

    static float Unit(uint h) => (h & 0xFFFFFF) / (float)0x1000000;

    static uint Hash(uint x)
    {
        x ^= x >> 16; x *= 0x7feb352d;
        x ^= x >> 15; x *= 0x846ca68b;
        x ^= x >> 16;
        return x;
    }
}
