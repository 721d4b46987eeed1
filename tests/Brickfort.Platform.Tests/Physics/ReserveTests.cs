using System.Numerics;
using Brickfort.Platform;
using static Brickfort.Platform.Tests.Physics.PhysicsFixture;

namespace Brickfort.Platform.Tests.Physics;

public class ReserveTests
{
    static readonly Bounds Area = Bounds.FromMinMax(new Vector3(-20, 0, -20), new Vector3(20, 0, 20));

    /// <summary>
    /// A level of ground, a brick row and a zone, and a pool of wide walkers (each spans more cells than
    /// a collider holds by itself, with a trigger of its own) waiting asleep, as a built scene has them.
    /// </summary>
    static (Scene Scene, GameObject Walker) Level(bool reserve)
    {
        var s = new Scene { RethrowExceptions = true };
        Box(s, "ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        for (int i = 0; i < 10; i++) Box(s, "brick", new Vector3(-5 + i, 0.5f, 12), new Vector3(0.9f, 1, 0.5f));
        Box(s, "zone", new Vector3(0, 1, 0), new Vector3(30, 2, 4), trigger: true);
        var walker = s.CreateObject("walker");
        walker.Add<CapsuleCollider>(c => { c.Radius = 1.2f; c.Height = 3f; });
        walker.CreateChild("reach").Add<SphereCollider>(c => { c.Radius = 1.5f; c.IsTrigger = true; });
        walker.Add<Rigidbody>(r => r.IsKinematic = true);
        walker.SetActive(false);
        s.Pool.Prewarm(walker, 9);
        if (reserve) s.Physics.Reserve(Area);
        s.Begin();
        return (s, walker);
    }

    /// <summary>
    /// The pool's walkers come out in a row, four metres apart, and march north over ground no collider stood on, through
    /// the zone and past the bricks; returns the bytes the march's steps allocated.
    /// </summary>
    static long MarchBytes(Scene s, GameObject walker)
    {
        var crowd = new Rigidbody[9];
        for (int i = 0; i < crowd.Length; i++)
            crowd[i] = s.Pool.Take(walker, new Vector3(-16 + 4f * i, 1.5f, -18), Quaternion.Identity).GetComponent<Rigidbody>()!;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int step = 0; step < 340; step++)
        {
            for (int i = 0; i < crowd.Length; i++) crowd[i].MovePosition(crowd[i].Position + new Vector3(0.01f * (i % 3), 0, 0.1f));
            s.Physics.Step(Step);
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        for (int i = 0; i < crowd.Length; i++) s.Pool.Give(crowd[i].GameObject);
        return bytes;
    }

    [Fact]
    public void After_reserving_a_crowd_from_the_pool_marching_over_new_ground_allocates_nothing()
    {
        // the same march in a world left to grow as it goes (and the code paths warmed up)
        var (plain, plainWalker) = Level(reserve: false);
        Assert.True(MarchBytes(plain, plainWalker) > 0, "without the reserve the world grows as the crowd marches");

        var (reserved, walker) = Level(reserve: true);
        Assert.True(reserved.Physics.ReservedBytes > 0);
        Assert.Equal(0, MarchBytes(reserved, walker));
    }

    [Fact]
    public void A_sleeping_object_of_the_scene_enters_the_world_without_allocating_once_reserved()
    {
        // not a pool copy: a station built later, with a wide solid and a body on its own child
        var (s, _) = Level(reserve: false);
        var station = s.CreateObject("station", new Vector3(3, 1, 3));
        station.SetActive(false);
        station.Add<Rigidbody>(r => r.IsKinematic = true);
        station.CreateChild("base").Add<BoxCollider>(b => b.Size = new Vector3(9, 2, 9));
        // and a model on a crowded spot: among the bricks
        var model = s.CreateObject("model", new Vector3(-1, 0.5f, 12));
        model.SetActive(false);
        model.Add<SphereCollider>(c => c.Radius = 2f);
        s.Physics.Reserve(Area);
        s.Physics.Step(Step);

        long before = GC.GetAllocatedBytesForCurrentThread();
        station.SetActive(true);
        model.SetActive(true);
        s.Physics.Step(Step);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_wide_copy_from_the_pool_has_its_extra_cell_slots_only_when_reserved(bool reserve)
    {
        var (s, walker) = Level(reserve);
        // taken where it spans four cells, which it holds by itself; walking on, it spans nine
        var capsule = s.Pool.Take(walker, new Vector3(0, 1.5f, -18), Quaternion.Identity).GetComponent<CapsuleCollider>()!;
        Assert.Equal(reserve, capsule.MoreSlots != null);
    }
}
