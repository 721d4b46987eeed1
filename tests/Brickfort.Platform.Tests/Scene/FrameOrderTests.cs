using System.Collections;
using System.Globalization;
using System.Numerics;
using Brickfort.Platform;

namespace Brickfort.Platform.Tests.SceneTests;

/// <summary>
/// One journal of the whole frame: every stage writes its line, so moving any stage of
/// <see cref="Scene.Step"/> (or physics against the fixed updates) reorders the journal.
/// </summary>
public class FrameOrderTests
{
    /// <summary>A ball that flies through the zone: it notes where it is at each stage of the frame.</summary>
    sealed class Ball : Component
    {
        public List<string> Journal = null!;
        public GameObject Doomed = null!;
        int _updates;

        protected internal override void Start()
        {
            Journal.Add("start");
            StartRoutine(Routine());
        }

        IEnumerator Routine()
        {
            while (true)
            {
                Journal.Add("routine");
                yield return null;
            }
        }

        protected internal override void FixedUpdate() => Journal.Add("fixed " + X(Transform));

        protected internal override void Update()
        {
            Journal.Add("update");
            // destroyed in the frame's updates, gone only at the frame's end
            if (++_updates == 3) Scene!.Destroy(Doomed);
        }

        protected internal override void LateUpdate() => Journal.Add("late");
    }

    /// <summary>The zone: it notes the ball's place at each trigger call, after the step has moved it.</summary>
    sealed class Zone : Component
    {
        public List<string> Journal = null!;
        protected internal override void OnTriggerEnter(Collider other) => Journal.Add("enter " + X(other.Transform));
        protected internal override void OnTriggerStay(Collider other) => Journal.Add("stay " + X(other.Transform));
        protected internal override void OnTriggerExit(Collider other) => Journal.Add("exit " + X(other.Transform));
    }

    sealed class Doomed : Component
    {
        public List<string> Journal = null!;
        protected internal override void OnDestroy() => Journal.Add("destroyed");
    }

    static string X(Transform t) => t.Position.X.ToString("F2", CultureInfo.InvariantCulture);

    [Fact]
    public void A_frame_runs_starts_then_each_fixed_step_with_physics_and_triggers_then_updates_routines_late_updates_and_destruction()
    {
        var scene = new Scene { RethrowExceptions = true };
        var journal = new List<string>();

        var zone = scene.CreateObject("Zone");
        var box = zone.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(0.3f, 1f, 1f);
        zone.AddComponent(new Zone { Journal = journal });

        var doomed = scene.CreateObject("Doomed");
        doomed.AddComponent(new Doomed { Journal = journal });

        // 5 m/s: 0.1 along x a physics step, from well outside the zone to well past it
        var ball = scene.CreateObject("Ball", new Vector3(-0.35f, 0, 0));
        ball.AddComponent<SphereCollider>().Radius = 0.05f;
        var body = ball.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Velocity = new Vector3(5f, 0, 0);
        ball.AddComponent(new Ball { Journal = journal, Doomed = doomed });

        string[] Frame(float seconds)
        {
            journal.Clear();
            scene.Step(seconds);
            return journal.ToArray();
        }

        // two fixed steps; the ball enters on the second, after it has moved, and stays from that step on;
        // the routine's first step ran inside Start, so its next waits for the next frame
        Assert.Equal(new[]
        {
            "start", "routine",
            "fixed -0.35", "fixed -0.25", "enter -0.15", "stay -0.15",
            "update", "late",
        }, Frame(0.04f));
        // too short for a fixed step
        Assert.Equal(new[] { "update", "routine", "late" }, Frame(0.01f));
        // three fixed steps with the carried time; a destruction asked for in the updates waits for the end
        Assert.Equal(new[]
        {
            "fixed -0.15", "stay -0.05",
            "fixed -0.05", "stay 0.05",
            "fixed 0.05", "stay 0.15",
            "update", "routine", "late", "destroyed",
        }, Frame(0.05f));
        // the ball leaves
        Assert.Equal(new[] { "fixed 0.15", "exit 0.25", "update", "routine", "late" }, Frame(0.02f));
    }
}
