/*
 * Supplies what the physics tests share: a started scene, colliders and bodies made in one call,
 * comparisons with a tolerance and a recorder for trigger events. A test usually calls NewScene,
 * places objects with the builders, advances time with Run and then checks positions or the log.
 * The shape builders go through Add, which attaches a component and then configures it.
 */
using System.Numerics;
using Brickfort.Platform;

namespace Brickfort.Platform.Tests.Physics;

/// <summary>Small builders for physics scenes; every scene rethrows hook exceptions and steps 0.02 s at a time.</summary>
internal static class PhysicsFixture
{
    public const float Step = SceneClock.FixedStep;

    public static Scene NewScene(bool rethrow = true)
    {
        var s = new Scene { RethrowExceptions = rethrow };
        // The scene is begun while still empty, so objects that a test creates join a running
        // scene.
        s.Begin();
        return s;
    }

    public static void Run(this Scene s, int steps)
    {
        // Passes exactly one fixed step each time, so the count equals physics steps: 50 make one
        // second. Zero or less does nothing.
        for (int i = 0; i < steps; i++) s.Step(Step);
    }

    public static T Add<T>(this GameObject go, Action<T>? setup = null) where T : Component, new()
    {
        // The component is already attached when setup runs, so setup can reach its object and
        // siblings, but whatever AddComponent does by itself happens before these values are set.
        var c = go.AddComponent<T>();
        setup?.Invoke(c);
        return c;
    }

    public static BoxCollider Box(Scene s, string name, Vector3 position, Vector3 size, bool trigger = false, float yaw = 0f)
    {
        var go = s.CreateObject(name, position);
        // Yaw is in degrees about the vertical axis, and is applied before the collider is added.
        if (yaw != 0f) go.Transform.Rotation = MathX.Euler(0, yaw, 0);
        return go.Add<BoxCollider>(b => { b.Size = size; b.IsTrigger = trigger; });
    }

    public static SphereCollider Sphere(Scene s, string name, Vector3 position, float radius, bool trigger = false) =>
        s.CreateObject(name, position).Add<SphereCollider>(c => { c.Radius = radius; c.IsTrigger = trigger; });

    public static CapsuleCollider Capsule(Scene s, string name, Vector3 position, float radius = 0.5f, float height = 2f, bool trigger = false) =>
        s.CreateObject(name, position).Add<CapsuleCollider>(c => { c.Radius = radius; c.Height = height; c.IsTrigger = trigger; });

    /// <summary>A zone of the named shape, about two metres across, centred on <paramref name="position"/>.</summary>
    public static Collider Zone(Scene s, string shape, Vector3 position, string name = "zone") => shape switch
    {
        "box" => Box(s, name, position, new Vector3(2), trigger: true),
        "sphere" => Sphere(s, name, position, 1f, trigger: true),
        "capsule" => Capsule(s, name, position, 1f, 2f, trigger: true),
        "rotated box" => Box(s, name, position, new Vector3(2), trigger: true, yaw: 45f),
        _ => throw new ArgumentException(shape),
    };

    /// <summary>A kinematic sphere that game code moves by its transform, like a walking enemy or a bullet.</summary>
    public static Rigidbody KinematicBall(Scene s, string name, Vector3 position, float radius = 0.25f)
    {
        var go = s.CreateObject(name, position);
        go.Add<SphereCollider>(c => c.Radius = radius);
        // Being kinematic, the ball is not moved by gravity or forces; it stays where the test
        // puts it.
        return go.Add<Rigidbody>(r => r.IsKinematic = true);
    }

    /// <summary>
    /// Adds only the body, so the caller gives the object its collider separately.
    /// </summary>
    public static Rigidbody Body(GameObject go, float mass = 1f, bool gravity = true, RigidbodyConstraints constraints = RigidbodyConstraints.None) =>
        go.Add<Rigidbody>(r => { r.Mass = mass; r.UseGravity = gravity; r.Constraints = constraints; });

    public static T Also<T>(this T value, Action<T> action)
    {
        // Returns the value it was given so that calls can be chained. A struct is passed to the
        // action as a copy, so changes made there are lost.
        action(value);
        return value;
    }

    public static void AssertNear(float expected, float actual, float tolerance, string what = "")
    {
        // The limit is inclusive, so a tolerance of 0 asks for equality, and NaN fails because it
        // compares false.
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"{what} expected {expected} ± {tolerance}, was {actual}");
    }

    public static void AssertNear(Vector3 expected, Vector3 actual, float tolerance, string what = "")
    {
        // Measures straight-line distance, not each axis: 0.02 off on both x and y is about 0.028
        // and fails a tolerance of 0.02.
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"{what} expected {expected} ± {tolerance}, was {actual}");
    }
}

/// <summary>Writes every trigger notification it gets as "enter other", "stay other", "exit other".</summary>
internal sealed class TriggerLog : Component
{
    public readonly List<string> Events = new();

    protected internal override void OnTriggerEnter(Collider other) => Events.Add("enter " + other.Name);
    protected internal override void OnTriggerStay(Collider other) => Events.Add("stay " + other.Name);
    protected internal override void OnTriggerExit(Collider other) => Events.Add("exit " + other.Name);

    /// <summary>
    /// The added space makes the prefix match whole words: "enter" finds "enter ball", but passing
    /// "enter ball" looks for "enter ball " and does not.
    /// </summary>
    public int Count(string prefix) => Events.Count(e => e.StartsWith(prefix + " ", StringComparison.Ordinal));

    public List<string> Take()
    {
        // Copied before clearing, or the caller's list would be emptied too. The next call returns
        // only what was logged since.
        var copy = new List<string>(Events);
        Events.Clear();
        return copy;
    }
}
