using System.Numerics;
using Brickfort.Platform;

namespace Brickfort.Desktop.Rendering;

/// <summary>How a particle is painted: glows add light, puffs cover what is behind them, sparks are glowing streaks, motes are soft coloured dots.</summary>
internal enum SpriteKind { Puff, Glow, Spark, Coin, Mote }

/// <summary>One particle as the window sees it at a moment.</summary>
internal struct ParticleSprite
{
    public Vector3 Position;
    /// <summary>Metres per second at this moment; sparks are drawn stretched along it.</summary>
    public Vector3 Velocity;
    public float Size;
    public Platform.Color Color;
    public SpriteKind Kind;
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

    readonly struct StyleParams(float speedMin, float speedMax, float gravity, float upBias, float grow, float drag, Vector3 tint)
    {
        public readonly float SpeedMin = speedMin, SpeedMax = speedMax, Gravity = gravity, UpBias = upBias, Grow = grow, Drag = drag;
        /// <summary>Blended into the effect's colour so each style reads differently even in white.</summary>
        public readonly Vector3 Tint = tint;
    }

    static StyleParams For(ParticleStyle style) => style switch
    {
        ParticleStyle.Sparks => new(3f, 7f, -9f, 0.4f, -0.8f, 0f, new(1f, 0.85f, 0.4f)),
        ParticleStyle.MuzzleFlash => new(4f, 8f, 0f, 0f, 1.5f, 3f, new(1f, 0.9f, 0.5f)),
        ParticleStyle.Healing => new(0.6f, 1.2f, 1.5f, 1f, -0.3f, 0.5f, new(0.4f, 1f, 0.5f)),
        ParticleStyle.Explosion => new(3f, 9f, -3f, 0.3f, 1.2f, 2.5f, new(1f, 0.55f, 0.15f)),
        ParticleStyle.MoneyBurst => new(3f, 6f, -10f, 1.2f, -0.3f, 0f, new(1f, 0.85f, 0.2f)),
        ParticleStyle.BuildPuff => new(1f, 2.5f, 0.5f, 0.2f, 1.5f, 3f, new(0.9f, 0.88f, 0.82f)),
        ParticleStyle.Smoke => new(0.3f, 0.9f, 1.2f, 1f, 2f, 0.8f, new(0.55f, 0.55f, 0.55f)),
        _ => new(1f, 2f, 0f, 0f, 0f, 0f, new(1f, 1f, 1f)),
    };

    /// <summary>Fills <paramref name="into"/> (cleared first) with the effect's visible particles around <paramref name="origin"/>.</summary>
    public static void Collect(ParticleEffect fx, Vector3 origin, Vector3 forward, List<ParticleSprite> into)
    {
        into.Clear();
        if (!fx.IsAlive) return;
        var p = For(fx.Style);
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

        Vector3 tint = p.Tint;
        var c0 = fx.Color;
        var baseColor = new Platform.Color(c0.R * (0.35f + 0.65f * tint.X), c0.G * (0.35f + 0.65f * tint.Y), c0.B * (0.35f + 0.65f * tint.Z), c0.A);
        uint serial = (uint)fx.PlaySerial * 2654435761u;

        for (int k = first; k <= last; k++)
        {
            float birth = spacing <= 0 ? 0 : k * spacing;
            float age = now - birth;
            if (age < 0 || age >= life) continue;
            uint h = Hash(serial ^ (uint)k * 0x9E3779B9u);
            Vector3 dir = Direction(h, fx.Style, forward, p.UpBias);
            float speed = p.SpeedMin + (p.SpeedMax - p.SpeedMin) * Unit(Hash(h + 1));
            // drag slows the particle down exponentially: distance = v (1 - e^-dt) / d
            float travel = p.Drag > 0 ? (1f - MathF.Exp(-p.Drag * age)) / p.Drag : age;
            Vector3 pos = origin + dir * speed * travel + new Vector3(0, 0.5f * p.Gravity * age * age, 0);
            float slow = p.Drag > 0 ? MathF.Exp(-p.Drag * age) : 1f;
            Vector3 vel = dir * speed * slow + new Vector3(0, p.Gravity * age, 0);
            if (fx.Style is ParticleStyle.Healing or ParticleStyle.BuildPuff or ParticleStyle.Smoke)
            {
                // a ring around the object rather than one point
                float a = Unit(Hash(h + 2)) * MathF.Tau;
                float r = 0.3f + 0.4f * Unit(Hash(h + 3));
                pos += new Vector3(MathF.Cos(a) * r, 0, MathF.Sin(a) * r);
            }
            float t = age / life;
            float size = MathF.Max(0.01f, fx.StartSize * (1f + p.Grow * t));
            float fade = 1f - t * t;
            var color = baseColor;
            var kind = KindOf(fx.Style);
            if (fx.Style == ParticleStyle.Explosion && t > 0.35f)
            {
                // the fireball burns out into a dark smoke that hangs a little longer
                float s = MathF.Min(1f, (t - 0.35f) / 0.3f);
                color = Platform.Color.Lerp(baseColor, new Platform.Color(0.28f, 0.25f, 0.24f, baseColor.A), s);
                kind = s >= 0.5f ? SpriteKind.Puff : SpriteKind.Glow;
                size *= 1f + 0.4f * s;
            }
            else if (fx.Style is ParticleStyle.BuildPuff or ParticleStyle.Smoke)
            {
                // puffs fade in at birth instead of popping up
                fade *= MathF.Min(1f, t * 6f + 0.2f);
            }
            float spin = Unit(Hash(h + 4)) * MathF.Tau + (Unit(Hash(h + 5)) - 0.5f) * age * 2f;
            into.Add(new ParticleSprite { Position = pos, Velocity = vel, Size = size, Color = color.WithAlpha(color.A * fade), Kind = kind, Spin = spin });
        }
    }

    static SpriteKind KindOf(ParticleStyle style) => style switch
    {
        ParticleStyle.Sparks => SpriteKind.Spark,
        ParticleStyle.MuzzleFlash or ParticleStyle.Explosion => SpriteKind.Glow,
        ParticleStyle.Healing => SpriteKind.Mote,
        ParticleStyle.MoneyBurst => SpriteKind.Coin,
        _ => SpriteKind.Puff,
    };

    static Vector3 Direction(uint h, ParticleStyle style, Vector3 forward, float upBias)
    {
        float u = Unit(Hash(h + 11)) * 2f - 1f;
        float a = Unit(Hash(h + 12)) * MathF.Tau;
        float s = MathF.Sqrt(MathF.Max(0, 1 - u * u));
        var d = new Vector3(s * MathF.Cos(a), u, s * MathF.Sin(a));
        if (style == ParticleStyle.MuzzleFlash)
        {
            // a narrow cone along the barrel
            var f = forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) : MathX.Forward;
            return Vector3.Normalize(f + d * 0.25f);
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
