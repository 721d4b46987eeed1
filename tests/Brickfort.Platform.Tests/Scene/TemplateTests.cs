/*
 * Covers copying objects with Instantiate, and the transform rules that copies and templates rely
 * on. Linked holds one field for each kind of reference a copy has to treat differently, and
 * writes its callbacks to a Journal that the test keeps hold of. Reading that log shows when a
 * copy wakes, and that a template does not. The remaining tests check reparenting, sibling order
 * and the version number that tells whether a transform's placement may have changed.
 */
using System.Numerics;
using Brickfort.Platform;

namespace Brickfort.Platform.Tests.SceneTests;

/// <summary>
/// Carries the references that copying must sort out, directly and inside a list and an array.
/// Journal has to be set before Awake runs, since both callbacks write to it without a null check.
/// </summary>
internal sealed class Linked : Component
{
    public GameObject? Target;      // inside the copy -> remapped
    public Transform? Outside;      // outside the copy -> kept
    public Linked? Peer;
    public List<Transform> Slots = new();
    public Transform[] Array = System.Array.Empty<Transform>();
    public int Value;
    public Journal Journal = null!; // a plain object: shared by copies, unlike lists, which are copied
    protected internal override void Awake() => Journal.Lines.Add(Name + ".Awake");
    protected internal override void Start() => Journal.Lines.Add(Name + ".Start");
}

/// <summary>
/// Copies refer to the same instance as their template, so a test reads what a copy logged through
/// the list it already holds.
/// </summary>
internal sealed class Journal { public readonly List<string> Lines = new(); }

public class TemplateTests
{
    [Fact]
    public void Copy_of_a_prefab_remaps_inner_references_and_keeps_outer_ones()
    {
        var scene = new Scene { RethrowExceptions = true };
        var outside = scene.CreateObject("outside").Transform;
        var journal = new Journal(); var log = journal.Lines;

        var prefab = GameObject.CreateTemplate("Enemy");
        var bar = prefab.CreateChild("Bar");
        var link = prefab.AddComponent<Linked>();
        link.Journal = journal;
        link.Target = bar;
        link.Outside = outside;
        // A reference to the component itself has to end up pointing at the copy's own component,
        // not back at the prefab.
        link.Peer = link;
        link.Value = 7;
        link.Slots.Add(bar.Transform);
        link.Array = new[] { bar.Transform };
        // The step gives the prefab a chance to run before it is copied, so the empty log below
        // means something.
        scene.Step(0.02f);
        Assert.Empty(log); // a prefab never runs

        var copy = scene.Instantiate(prefab, new Vector3(1, 2, 3), Quaternion.Identity);
        Assert.Equal("Enemy(Clone)", copy.Name);
        Assert.Equal("Bar", copy.Transform.GetChild(0).GameObject.Name);
        var c = copy.GetComponent<Linked>()!;
        Assert.NotSame(link, c);
        Assert.Same(copy.Transform.GetChild(0).GameObject, c.Target);
        Assert.Same(outside, c.Outside);
        Assert.Same(c, c.Peer);
        Assert.Equal(7, c.Value);
        // The list must be a new one; otherwise adding a slot to a copy would change the prefab
        // and its other copies.
        Assert.NotSame(link.Slots, c.Slots);
        Assert.Same(copy.Transform.GetChild(0), c.Slots[0]);
        Assert.Same(copy.Transform.GetChild(0), c.Array[0]);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Position);
        // The logged name already ends in (Clone), so the copy is renamed before its Awake runs.
        Assert.Equal(new[] { "Enemy(Clone).Awake" }, log); // Awake inside the call
        scene.Step(0.02f);
        Assert.Equal(new[] { "Enemy(Clone).Awake", "Enemy(Clone).Start" }, log);
    }

    [Fact]
    public void Copy_of_an_inactive_scene_object_waits_for_activation()
    {
        var scene = new Scene { RethrowExceptions = true };
        var journal = new Journal(); var log = journal.Lines;
        var factory = scene.CreateObject("Factory");
        var model = factory.CreateChild("Brick");
        model.AddComponent<Linked>().Journal = journal;
        // Switched off before the first step, so the model itself never wakes and later log lines
        // can only come from the copy.
        model.SetActive(false);
        scene.Step(0.02f);

        // The copy takes over the model's own inactive flag, although its new parent is active.
        var copy = scene.Instantiate(model, factory.Transform);
        Assert.False(copy.ActiveSelf);
        Assert.Same(factory.Transform, copy.Transform.Parent);
        Assert.Empty(log);
        copy.SetActive(true);
        // Awake runs inside SetActive; no step lies between the two.
        Assert.Equal(new[] { "Brick(Clone).Awake" }, log);
    }

    [Fact]
    public void Parenting_keeps_world_placement_and_sibling_order_can_move()
    {
        var scene = new Scene();
        var a = scene.CreateObject("a", new Vector3(10, 0, 0));
        a.Transform.Rotation = MathX.Euler(0, 90, 0);
        var b = scene.CreateObject("b", new Vector3(10, 0, 5));
        // The local position has to be worked out anew. Keeping (10, 0, 5) as the local value
        // under a, which is turned by 90 degrees, would throw b to (15, 0, -10).
        b.Transform.SetParent(a.Transform);
        Assert.True(Vector3.Distance(new Vector3(10, 0, 5), b.Transform.Position) < 1e-4f);
        // forward of a is +x after a 90 degree turn: the child 5 m north sits at local -x
        Assert.True(Vector3.Distance(new Vector3(-5, 0, 0), b.Transform.LocalPosition) < 1e-4f);
        var c = a.CreateChild("c");
        Assert.Equal(1, c.Transform.GetSiblingIndex());
        // Children are b, c before this call and c, b after it, so b is found at index 1.
        b.Transform.SetAsLastSibling();
        Assert.Same(b.Transform, a.Transform.GetChild(1));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_placement_version_changes_with_any_move_above_it_and_with_nothing_beside_it(bool template)
    {
        var scene = new Scene();
        // The same checks run on templates and on scene objects, so version tracking must not
        // depend on the root having been created in a scene.
        var root = template ? GameObject.CreateTemplate("root") : scene.CreateObject("root");
        var child = root.CreateChild("child");
        var leaf = child.CreateChild("leaf");
        var sibling = root.CreateChild("sibling");
        var other = template ? GameObject.CreateTemplate("other") : scene.CreateObject("other");

        // Callers can keep this number and compare it later: a different value means the placement
        // may have changed. The test relies on inequality alone, not on the number growing.
        int v = leaf.Transform.Version;
        Assert.Equal(v, leaf.Transform.Version); // reading alone changes nothing
        int rootBefore = root.Transform.Version;
        sibling.Transform.LocalPosition = new Vector3(1, 0, 0);
        leaf.Transform.LocalScale = new Vector3(2);
        Assert.Equal(rootBefore, root.Transform.Version); // below and beside never shows above

        // Order matters here: the fifth change hangs child under other, and only then does moving
        // other in the sixth reach leaf. The version is read afresh before each change, so no
        // change can pass on the strength of an earlier one.
        foreach (var change in new Action[]
        {
            () => root.Transform.LocalPosition = new Vector3(0, 3, 0),
            () => child.Transform.LocalRotation = MathX.Euler(0, 30, 0),
            () => root.Transform.LocalScale = new Vector3(0.5f),
            () => leaf.Transform.LocalPosition = new Vector3(0, 0, 1),
            () => child.Transform.SetParent(other.Transform),
            () => other.Transform.Position = new Vector3(5, 0, 0),
        })
        {
            int before = leaf.Transform.Version;
            change();
            Assert.NotEqual(before, leaf.Transform.Version);
        }
        // the subtree now hangs under another root: moving the old one leaves it alone
        int moved = leaf.Transform.Version;
        // Old links would show here: if root still passed changes on to its former child, leaf's
        // version would move although its placement did not.
        root.Transform.LocalPosition = new Vector3(9, 9, 9);
        Assert.Equal(moved, leaf.Transform.Version);
    }
}
