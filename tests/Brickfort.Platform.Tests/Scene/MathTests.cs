/*
 * Checks the rotation and stepping helpers of MathX against vectors and angles worked out by hand.
 * The convention they pin down is that +z is forward, yaw is positive towards +x and pitch is
 * positive downwards, in degrees. Results are compared as distances or angles within a tolerance,
 * since the trigonometry leaves rounding behind.
 */
using System.Numerics;
using Brickfort.Platform;

namespace Brickfort.Platform.Tests.SceneTests;

public class MathTests
{
    /// <summary>
    /// A distance check lets rounding through, while a swapped axis or sign on these vectors misses
    /// by 1 or more.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0, 90, 0)]
    [InlineData(30, 45, 10)]
    [InlineData(45, 0, 0)]
    [InlineData(350, 200, 20)]
    [InlineData(0, 0, 270)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = MathX.Euler(x, y, z);
        var back = MathX.ToEuler(q);
        // The angle between the rotations is compared, not the three numbers, because several
        // triples describe one rotation: 350 and -10 about x are the same turn.
        Assert.True(MathX.Angle(q, MathX.Euler(back)) < 0.01f, $"{back}");
    }

    [Fact]
    public void Yaw_turns_clockwise_seen_from_above()
    {
        Near(new Vector3(1, 0, 0), Vector3.Transform(MathX.Forward, MathX.Euler(0, 90, 0)));
        // pitch down 90: forward looks at -y
        Near(new Vector3(0, -1, 0), Vector3.Transform(MathX.Forward, MathX.Euler(90, 0, 0)));
        Near(new Vector3(0, 0, 1), Vector3.Transform(MathX.Forward, MathX.LookRotation(new Vector3(0, 0, 5))));
        var look = MathX.LookRotation(new Vector3(1, 0, 1));
        Assert.Equal(45f, MathX.ToEuler(look).Y, 3);
    }

    [Fact]
    public void Rotate_towards_is_bounded_and_keeps_length()
    {
        var v = MathX.RotateTowards(new Vector3(0, 0, 2), new Vector3(1, 0, 0), 30f);
        Assert.Equal(2f, v.Length(), 4);
        Assert.Equal(30f, MathX.Angle(new Vector3(0, 0, 1), v), 2);
        // The vectors are 90 degrees apart, so a limit of 120 stops at the target's direction but
        // keeps the first vector's length of 2.
        Near(new Vector3(2, 0, 0), MathX.RotateTowards(new Vector3(0, 0, 2), new Vector3(1, 0, 0), 120f));
        // opposite directions still turn
        Assert.Equal(10f, MathX.Angle(new Vector3(0, 0, 1), MathX.RotateTowards(new Vector3(0, 0, 1), new Vector3(0, 0, -1), 10f)), 2);
    }

    [Fact]
    public void Move_towards_never_overshoots()
    {
        Near(new Vector3(0, 0, 1), MathX.MoveTowards(Vector3.Zero, new Vector3(0, 0, 10), 1));
        Near(new Vector3(0, 0, 10), MathX.MoveTowards(new Vector3(0, 0, 9.5f), new Vector3(0, 0, 10), 1));
    }

    [Fact]
    public void Rotation_towards_and_nlerp_take_the_short_way()
    {
        var a = Quaternion.Identity;
        var b = MathX.Euler(0, 90, 0);
        Assert.Equal(10f, MathX.Angle(a, MathX.RotateTowards(a, b, 10f)), 2);
        Assert.Equal(0f, MathX.Angle(b, MathX.RotateTowards(a, b, 100f)), 2);
        Assert.Equal(45f, MathX.Angle(a, MathX.Nlerp(a, b, 0.5f)), 1);
        // Blending towards -b without flipping its sign would end 135 degrees from a, the long way
        // round, instead of 45.
        Assert.Equal(45f, MathX.Angle(a, MathX.Nlerp(a, -b, 0.5f)), 1); // -b is the same rotation
    }
}
