/*
 * Checks how Instantiate copies the fields of components. References to objects inside the copied
 * tree must lead to their counterparts in the copy, and references outside it must stay as they
 * are. Lists and sets are made anew, while arrays of plain values are shared. Templates are also
 * changed between copies, so nothing kept from an earlier copy may decide the shape of a later
 * one.
 */
using Brickfort.Platform;

namespace Brickfort.Platform.Tests.SceneTests;

// partial: copied through the copier written at build time; TemplateTests' Linked goes through reflection
internal sealed partial class Holder : Component
{
    public object? Anything;              // decided by what it holds at copy time
    public IReadOnlyList<GameObject>? Listed;
    public HashSet<int> Seen = new();
    public float[] Numbers = [];          // arrays of plain values are shared
    public Component? Other;
}

public class CopyPlanTests
{
    [Fact]
    public void A_partial_component_copies_through_its_written_copier_and_another_through_reflection()
    {
        // Runs the module's initialiser now if it hasn't run yet, so the result doesn't depend on
        // which test touched the assembly first.
        System.Runtime.CompilerServices.RuntimeHelpers.RunModuleConstructor(typeof(Holder).Module.ModuleHandle);
        var written = ComponentCopiers.Written();
        Assert.True(written.ContainsKey(typeof(Holder)));
        Assert.False(written.ContainsKey(typeof(Linked)));
    }

    [Fact]
    public void A_template_that_changes_shape_between_copies_is_copied_as_it_is_now()
    {
        var scene = new Scene { RethrowExceptions = true };
        var prefab = GameObject.CreateTemplate("Shell");
        var h = prefab.AddComponent<Holder>();
        // Copied once while the template has no child and its fields point nowhere, so the next
        // copies must notice both changes.
        var first = scene.Instantiate(prefab);
        Assert.Equal(0, first.Transform.ChildCount);

        var tail = prefab.CreateChild("Tail");
        h.Anything = tail;
        var second = scene.Instantiate(prefab);
        Assert.Equal("Tail", second.Transform.GetChild(0).GameObject.Name);
        Assert.Same(second.Transform.GetChild(0).GameObject, second.GetComponent<Holder>()!.Anything);

        // a component added to the child
        var extra = tail.AddComponent<Holder>();
        // The field points at a component on the child, so the copy has to find the matching
        // component on the copied child, not just the matching object.
        h.Other = extra;
        var third = scene.Instantiate(prefab);
        Assert.Same(third.Transform.GetChild(0).GameObject.GetComponent<Holder>(), third.GetComponent<Holder>()!.Other);
    }

    [Fact]
    public void A_scene_object_copied_after_losing_a_child_leaves_the_child_out()
    {
        var scene = new Scene { RethrowExceptions = true };
        var shelf = scene.CreateObject("Shelf");
        var box = shelf.CreateChild("Box");
        shelf.AddComponent<Holder>().Anything = box;
        // This copy is made while the box is still a child, so the second one is wrong if the
        // earlier shape is reused.
        Assert.Equal(1, scene.Instantiate(shelf).Transform.ChildCount);
        scene.DestroyImmediate(box);
        var copy = scene.Instantiate(shelf);
        Assert.Equal(0, copy.Transform.ChildCount);
        Assert.Same(box, copy.GetComponent<Holder>()!.Anything); // no longer inside the template: kept
    }

    [Fact]
    public void Fields_typed_loosely_follow_the_same_rules_as_typed_ones()
    {
        var scene = new Scene { RethrowExceptions = true };
        var prefab = GameObject.CreateTemplate("Box");
        var inner = prefab.CreateChild("Inner");
        var h = prefab.AddComponent<Holder>();
        // The list holds the child and the template's own root, in that order; the copy must keep
        // the order and replace both.
        h.Listed = new List<GameObject> { inner, prefab };
        h.Anything = new List<Transform> { inner.Transform };
        h.Seen.Add(3);
        h.Numbers = [1f, 2f];

        var copy = scene.Instantiate(prefab);
        var c = copy.GetComponent<Holder>()!;
        var innerCopy = copy.Transform.GetChild(0).GameObject;
        Assert.Equal(new[] { innerCopy, copy }, c.Listed);
        Assert.NotSame(h.Listed, c.Listed);
        // IsType demands exactly List<Transform>, so a field declared as object still gets a copy
        // of the list's real type.
        Assert.Same(innerCopy.Transform, Assert.IsType<List<Transform>>(c.Anything)[0]);
        Assert.NotSame(h.Seen, c.Seen);
        Assert.Contains(3, c.Seen);
        Assert.Same(h.Numbers, c.Numbers);
    }
}
