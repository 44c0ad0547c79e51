using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using RivalRoads.Game;
using RivalRoads.Platform.Engine;
using Xunit;

namespace RivalRoads.Tests.Engine;

/// <summary>
/// A game keeps its state in its engine's session, so two games in one process never share any: the game and the
/// platform hold no static field that can change, and no static collection but the caches of data every game shares.
/// </summary>
public sealed class NoGameWideStateTests
{
    /// <summary>Locked caches of immutable data that no engine owns, each commented as such where it is declared.</summary>
    private static readonly string[] SharedCaches =
    [
        "RivalRoads.Game.Scenery.Props.PropLibrary.Sized",
        "RivalRoads.Game.Scenery.Props.WheelModel.Built",
        "RivalRoads.Game.Scenes.MainMenu.MenuArt.Painted",
        "RivalRoads.Platform.Engine.Lifecycle.StepsByType",
        "RivalRoads.Platform.Engine.DelayedCalls.Methods",
    ];

    [Fact]
    public void TheGameAndThePlatform_KeepNoStateOutsideAnEngine()
    {
        var found = new List<string>();
        foreach (var assembly in new[] { typeof(GameSession).Assembly, typeof(GameEngine).Assembly })
            foreach (var type in assembly.GetTypes().Where(t => !IsCompilerMade(t)))
                foreach (var field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    // A static auto-property's backing field counts: it is the property's state.
                    if (field.IsLiteral) continue;
                    var name = $"{type.FullName}.{field.Name}";
                    if (!field.IsInitOnly) found.Add($"{name} can be assigned");
                    else if (IsMutableCollection(field.FieldType) && !SharedCaches.Contains(name)) found.Add($"{name} is a {field.FieldType.Name} every game shares");
                }
        Assert.True(found.Count == 0, string.Join("\n", found));
    }

    // Lambda caches and the like live in types the compiler makes; they hold no game state.
    private static bool IsCompilerMade(Type t) => t.IsDefined(typeof(CompilerGeneratedAttribute), inherit: false)
        || (t.DeclaringType is { } outer && IsCompilerMade(outer));

    // Arrays are the game's constant tables and read-only views its lists; collections that grow or change are state.
    private static bool IsMutableCollection(Type t) =>
        !t.IsArray && !(t.IsInterface && t.Name.StartsWith("IReadOnly", StringComparison.Ordinal)) && t.Namespace is "System.Collections.Generic" or "System.Collections.Concurrent" or "System.Runtime.CompilerServices"
        && (typeof(IEnumerable).IsAssignableFrom(t) || t.Name.StartsWith("ConditionalWeakTable", StringComparison.Ordinal));
}
