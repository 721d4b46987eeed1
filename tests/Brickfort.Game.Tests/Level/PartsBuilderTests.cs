/*
 * Builds the enemy and worker part lists of the loaded level data in a headless scene and checks
 * the objects that come out. Each test creates the bare parent objects, hands them to
 * PartsBuilder.Build under string keys, and then compares what hangs on them with the same list
 * read straight from the data.
 */
using System.Numerics;
using Brickfort.Game;
using Brickfort.Platform;

namespace Brickfort.Game.Tests.Level;

/// <summary>A level file's part list is built in its order, on the parents it names, and only for its variant.</summary>
public sealed class PartsBuilderTests
{
    static readonly LevelData Level = LevelData.Load(new DataAssets());
    readonly Scene _scene = new(GameServices.CreateHeadless(), "T");
    static Material Look(string name) => new(name, Color.White);

    [Theory]
    [InlineData(null, 0)]
    [InlineData(FiguresData.Boss, 2)]
    public void Enemy_parts_hang_where_the_file_says_and_horns_go_on_bosses_only(string? variant, int horns)
    {
        var body = _scene.CreateObject("Body");
        var model = _scene.CreateObject("Model");
        PartsBuilder.Build(Level.Figures.Enemy.Parts, new Dictionary<string, GameObject> { ["body"] = body, ["model"] = model }, "body", Look, variant);

        var onBody = body.Transform.Children.Select(c => c.GameObject.Name).ToArray();
        // A part without a Parent falls to the default key "body"; one with Only set counts just
        // for that variant, so a null variant leaves the unrestricted parts. Comparing arrays
        // checks the order too.
        var expected = Level.Figures.Enemy.Parts.Where(p => p.Parent == null && (p.Only == null || p.Only == variant)).Select(p => p.Name).ToArray();
        Assert.Equal(expected, onBody);
        Assert.Equal(horns, onBody.Count(n => n == "Horn"));
        Assert.Equal(2, model.Transform.Children.Count(c => c.GameObject.Name == "Foot"));
    }

    [Fact]
    public void A_limb_reaches_down_from_its_joint_and_its_children_hang_on_it()
    {
        var mesh = _scene.CreateObject("Mesh");
        var made = PartsBuilder.Build(Level.Figures.Worker.Parts, new Dictionary<string, GameObject> { ["mesh"] = mesh }, "mesh", Look);

        var leg = made["LegL"];
        var spec = Level.Figures.Worker.Parts.First(p => p.Name == "LegL");
        Assert.Equal(spec.At, leg.Transform.LocalPosition);
        // The offset puts the mesh half its height below the joint: a Size.Y of 0.8 gives -0.4.
        Assert.Equal(new Vector3(0, -spec.Size.Y * 0.5f, 0), leg.GetComponent<MeshRenderer>()!.MeshOffset);
        Assert.Equal("Boot", Assert.Single(leg.Transform.Children).GameObject.Name);
    }
}
