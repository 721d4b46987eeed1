using System.Numerics;
using System.Text.Json.Serialization;
using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>Level/effects.json: the scene's particle presets, each a full description of one effect.</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class EffectsData : ILevelRecord
{
    public const string File = "effects.json";

    public required EffectPreset BuildPuff;
    public required EffectPreset WallComplete;
    public required EffectPreset MuzzleFlash;
    public required EffectPreset PlayerHit;
    public required EffectPreset Healing;
    public required EffectPreset EnemyDeath;
    public required EffectPreset EnemySmoke;
    public required EffectPreset MoneyBurst;
    public required EffectPreset TurretFlash;
    public required EffectPreset ArtFlash;
    public required EffectPreset ShellTrail;
    public required EffectPreset ShellBlast;
    /// <summary>The factory chimney's smoke, for ever.</summary>
    public required EffectPreset ChimneySmoke;

    public void Check(LevelCheck c)
    {
        foreach (var field in typeof(EffectsData).GetFields())
            if (field.GetValue(this) is EffectPreset p)
                p.Check(c, char.ToLowerInvariant(field.Name[0]) + field.Name[1..]);
    }
}

/// <summary>One particle effect: emission, lifetime, and size, colour and motion over the life.</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class EffectPreset
{
    public float Duration = 1f;
    public bool Loop;
    public required int Count;
    public required float Lifetime;
    public required float StartSize;
    public required float EndSize;
    public required Color Colour;
    /// <summary>The colour at the end of the blend; the start colour when not given.</summary>
    public Color? EndColour;
    public Vector2 ColourShift = new(0f, 1f);
    public float FadeIn;
    public required ParticleSprite Sprite;
    /// <summary>The sprite once the colour blend is half done; the start sprite when not given.</summary>
    public ParticleSprite? EndSprite;
    public required ParticleShape Shape;
    /// <summary>Birth speed [min, max], metres per second.</summary>
    public required Vector2 Speed;
    public float Gravity;
    public float UpBias;
    public float Drag;
    public float ConeSpread = 0.25f;
    public Vector2 RingRadius = new(0.3f, 0.7f);

    public void Check(LevelCheck c, string name)
    {
        c.Positive(name + ".count", Count);
        c.Positive(name + ".lifetime", Lifetime);
        c.Positive(name + ".startSize", StartSize);
        c.Positive(name + ".endSize", EndSize);
        c.NotNegative(name + ".duration", Duration);
        if (!(Speed.X >= 0 && Speed.Y >= Speed.X)) c.Fail(name + ".speed", "expected [min, max] with 0 <= min <= max");
        if (!(ColourShift.X >= 0 && ColourShift.Y <= 1 && ColourShift.X <= ColourShift.Y)) c.Fail(name + ".colourShift", "expected two shares of the life, 0 <= from <= to <= 1");
        c.InRange(name + ".fadeIn", FadeIn, 0, 1);
    }

    /// <summary>Adds the effect to <paramref name="go"/>, set up as the preset says.</summary>
    public ParticleEffect AddTo(GameObject go, bool playOnAwake)
    {
        var p = go.AddComponent<ParticleEffect>();
        p.Duration = Duration;
        p.Loop = Loop;
        p.Count = Count;
        p.Lifetime = Lifetime;
        p.StartSize = StartSize;
        p.EndSize = EndSize;
        p.Color = Colour;
        p.EndColor = EndColour ?? Colour;
        p.ColorShift = ColourShift;
        p.FadeIn = FadeIn;
        p.Sprite = Sprite;
        p.EndSprite = EndSprite ?? Sprite;
        p.Shape = Shape;
        p.SpeedMin = Speed.X;
        p.SpeedMax = Speed.Y;
        p.Gravity = Gravity;
        p.UpBias = UpBias;
        p.Drag = Drag;
        p.ConeSpread = ConeSpread;
        p.RingRadius = RingRadius;
        p.PlayOnAwake = playOnAwake;
        return p;
    }
}
