using System.Reflection;
using Brickfort.Game;
using Brickfort.Platform;

namespace Brickfort.Game.Tests.Copying;

/// <summary>
/// Every component class of the runtime and the game copies through the copier written at build
/// time, and that copier takes exactly the fields the reflection rules name, each copied the way
/// those rules copy it (a class left without `partial`, or a field the generator reads differently, shows here).
/// </summary>
public sealed class WrittenCopierTests
{
    static IEnumerable<Type> ConcreteComponents() =>
        new[] { typeof(Component).Assembly, typeof(GameScene).Assembly }
            .SelectMany(a => a.GetTypes())
            .Where(t => typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && !t.ContainsGenericParameters);

    [Fact]
    public void Every_component_class_has_a_written_copier_of_the_fields_reflection_would_copy()
    {
        RuntimeHelpersRun();
        var written = ComponentCopiers.Written();
        var missing = ConcreteComponents().Where(t => !written.ContainsKey(t)).Select(t => t.FullName).ToArray();
        Assert.Empty(missing);
        Assert.True(written.Count > 60, $"{written.Count} written copiers");
        foreach (var t in ConcreteComponents())
        {
            var expected = MethodCache.CopyFields(t).Select(f => $"{f.Name}={TypePlan.KindOf(f.FieldType)}").Order(StringComparer.Ordinal).ToArray();
            Assert.True(expected.SequenceEqual(written[t].Order(StringComparer.Ordinal)),
                $"{t.Name}: reflection copies [{string.Join(", ", expected)}], the written copier [{string.Join(", ", written[t].Order(StringComparer.Ordinal))}]");
        }
    }

    static void RuntimeHelpersRun()
    {
        foreach (var a in new[] { typeof(Component).Assembly, typeof(GameScene).Assembly })
            System.Runtime.CompilerServices.RuntimeHelpers.RunModuleConstructor(a.ManifestModule.ModuleHandle);
    }
}
