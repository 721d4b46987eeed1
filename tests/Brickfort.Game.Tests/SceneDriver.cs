using Brickfort.Platform;

namespace Brickfort.Game.Tests;

/// <summary>
/// Steps a scene the way headless runs do: fixed 1/60 s frames, so a test is exact. Every rig steps
/// through here, so the frame and the ways of waiting are defined once.
/// </summary>
internal static class SceneDriver
{
    public const float Frame = 1f / 60f;

    public static void Step(Scene scene, int frames = 1)
    {
        for (int i = 0; i < frames; i++) scene.Step(Frame);
    }

    /// <summary>As many frames as make <paramref name="seconds"/>, rounded.</summary>
    public static void Run(Scene scene, double seconds) => Step(scene, (int)Math.Round(seconds / Frame));

    /// <summary>Steps frames until one more physics step has run.</summary>
    public static void PhysicsStep(Scene scene)
    {
        long n = scene.Clock.FixedStepCount;
        while (scene.Clock.FixedStepCount == n) scene.Step(Frame);
    }

    /// <summary>Steps until the condition holds; returns the scene time then. Fails after <paramref name="maxSeconds"/>.</summary>
    public static double RunUntil(Scene scene, Func<bool> condition, double maxSeconds)
    {
        double end = scene.Clock.Time + maxSeconds;
        while (!condition())
        {
            Assert.True(scene.Clock.Time < end, $"condition not met within {maxSeconds} s");
            scene.Step(Frame);
        }
        return scene.Clock.Time;
    }

    /// <summary>Steps until the condition holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public static bool StepUntil(Scene scene, Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            scene.Step(Frame);
        }
        return condition();
    }
}
