using System.Numerics;
using Brickfort.Desktop.Rendering;
using Brickfort.Platform;

namespace Brickfort.Desktop.Tests.Rendering;

/// <summary>The window draws an effect from its curves alone: size, colour and sprite over a particle's life.</summary>
public class ParticleLookTests
{
    [Fact]
    public void Size_colour_and_sprite_follow_the_curves_over_a_particles_life()
    {
        var scene = new Scene { RethrowExceptions = true };
        var go = scene.CreateObject("Fx");
        var fx = go.AddComponent<ParticleEffect>();
        fx.Duration = 0f; // one burst at the play
        fx.Count = 4;
        fx.Lifetime = 1f;
        fx.StartSize = 0.2f;
        fx.EndSize = 1.0f;
        fx.Color = new Color(1, 0, 0);
        fx.EndColor = new Color(0, 0, 1);
        fx.ColorShift = new Vector2(0.25f, 0.75f);
        fx.Sprite = ParticleSprite.Glow;
        fx.EndSprite = ParticleSprite.Puff;
        fx.SpeedMin = fx.SpeedMax = 0f;
        scene.Begin();
        var dots = new List<ParticleDot>();

        void At(float t, float size, Color colour, ParticleSprite sprite)
        {
            while (fx.ElapsedSincePlay < t - 1e-4f) scene.Step(0.05f);
            ParticleLook.Collect(fx, Vector3.Zero, MathX.Forward, dots);
            Assert.Equal(4, dots.Count);
            Assert.All(dots, d =>
            {
                Assert.Equal(size, d.Size, 3);
                Assert.Equal(colour.R, d.Color.R, 3);
                Assert.Equal(colour.B, d.Color.B, 3);
                Assert.Equal(sprite, d.Kind);
            });
        }

        At(0.2f, 0.36f, new Color(1, 0, 0), ParticleSprite.Glow);     // before the shift: the start colour
        At(0.5f, 0.6f, new Color(0.5f, 0, 0.5f), ParticleSprite.Puff); // half way through the shift
        At(0.8f, 0.84f, new Color(0, 0, 1), ParticleSprite.Puff);     // after it: the end colour
    }
}
