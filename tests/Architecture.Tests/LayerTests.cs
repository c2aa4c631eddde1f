/*
 * Checks the dependency rules of the game, the engine and the window host from two sides: the type
 * graph in Floors.Code and the built assemblies themselves. The floor tests pass the graph to
 * Floors and expect an empty list back. The Raylib and game-naming tests filter the graph through
 * TypesUsing and then look at assembly references; the latter also scans string constants.
 * Offenders are gathered before asserting, so one failure message lists them together.
 */
using System.Reflection;
using Mono.Cecil;
using Mono.Cecil.Cil;
using Morvane.Game.Level;
using Morvane.Game.State;
using Morvane.Platform.Core;
using Morvane.Platform.Raylib;
using Assembly = System.Reflection.Assembly;
using IType = ArchUnitNET.Domain.IType;

namespace Morvane.Architecture.Tests;

/// <summary>Dependencies point down: between the projects, between the floors of each, and never into Raylib from the game.</summary>
public class LayerTests
{
    private const string RaylibNamespace = "Raylib_cs";

    /// <summary>
    /// Each assembly is found through a type that lives in it, so renaming an assembly changes
    /// nothing here, while moving one of these three types to another project changes which
    /// assembly the tests look at.
    /// </summary>
    private static readonly Assembly GameAssembly = typeof(GameManager).Assembly;
    private static readonly Assembly PlatformAssembly = typeof(Engine).Assembly;
    private static readonly Assembly WindowAssembly = typeof(WindowHost).Assembly;

    private static string Lines(IEnumerable<string> lines) => Environment.NewLine + string.Join(Environment.NewLine, lines);

    [Fact]
    public void Every_folder_of_the_game_and_the_engine_has_a_floor()
    {
        // The two lists are joined before the assert so that an unplaced game namespace does not
        // hide an unplaced engine one.
        var unplaced = Floors.Unplaced(Floors.Code, Floors.GameFloors, Floors.Game)
            .Concat(Floors.Unplaced(Floors.Code, Floors.PlatformFloors, Floors.Platform)).ToList();
        Assert.True(unplaced.Count == 0, "place these namespaces on a floor:" + Lines(unplaced));
    }

    [Fact]
    public void No_part_of_the_game_uses_one_on_a_higher_floor()
    {
        var climbs = Floors.Climbs(Floors.Code, Floors.GameFloors, Floors.Game);
        Assert.True(climbs.Count == 0, "uses that climb:" + Lines(climbs));
    }

    [Fact]
    public void No_part_of_the_engine_uses_one_on_a_higher_floor()
    {
        var climbs = Floors.Climbs(Floors.Code, Floors.PlatformFloors, Floors.Platform);
        Assert.True(climbs.Count == 0, "uses that climb:" + Lines(climbs));
    }

    [Fact]
    public void Only_the_window_host_touches_raylib()
    {
        // The namespace must match exactly, and a target without a namespace compares as null and
        // is not counted. This pass names the offending types; the reference check below needs no
        // type graph and covers the assembly as a whole.
        var users = TypesUsing(t => !InAssembly(t, WindowAssembly), target => target.Namespace?.FullName == RaylibNamespace);
        Assert.True(users.Count == 0, "these use Raylib outside the window host:" + Lines(users));
        foreach (var assembly in new[] { GameAssembly, PlatformAssembly })
            Assert.DoesNotContain(assembly.GetReferencedAssemblies(), r => r.Name == "Raylib-cs");
    }

    [Fact]
    public void The_engine_names_no_part_of_the_game()
    {
        // The added dot ends the prefix at a full namespace segment, so a namespace that merely
        // starts with the same letters does not count as the game.
        var users = TypesUsing(t => !InAssembly(t, GameAssembly), target => target.FullName.StartsWith(Floors.Game + ".", StringComparison.Ordinal));
        Assert.True(users.Count == 0, "these engine types use the game:" + Lines(users));
        foreach (var assembly in new[] { PlatformAssembly, WindowAssembly })
            Assert.DoesNotContain(assembly.GetReferencedAssemblies(), r => r.Name == GameAssembly.GetName().Name);

        // Nor by name: no text of the engine is a scene of the game or one of the game's components.
        var gameNames = GameThingNames();
        // A set, so a text repeated within one method is reported once, in an order that stays the
        // same between runs.
        var named = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var assembly in new[] { PlatformAssembly, WindowAssembly })
            foreach (var (where, text) in Literals(assembly))
                if (gameNames.Contains(text)) named.Add($"{where} says \"{text}\"");
        Assert.True(named.Count == 0, "the engine names game things:" + Lines(named));
    }

    /// <summary>
    /// The graph has its own assembly type, so the two sides can only be matched by full name, not
    /// by reference.
    /// </summary>
    private static bool InAssembly(IType t, Assembly a) => t.Assembly.FullName == a.FullName;

    private static List<string> TypesUsing(Func<IType, bool> which, Func<IType, bool> target)
    {
        // A type often depends on the same target many times; the set folds those into one line
        // for each pair of user and target.
        var found = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var type in Floors.Code.Types)
        {
            if (!which(type)) continue;
            foreach (var d in type.Dependencies)
                if (target(d.Target)) found.Add($"{type.FullName} uses {d.Target.FullName}");
        }
        return [.. found];
    }

    /// <summary>The game's scene names and the names of its components.</summary>
    private static HashSet<string> GameThingNames()
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        // IsLiteral lets only const fields through, and has to come first because
        // GetRawConstantValue throws on other fields. A static readonly name would therefore not
        // be collected.
        foreach (var f in typeof(SceneNames).GetFields(BindingFlags.Public | BindingFlags.Static))
            if (f.IsLiteral && f.GetRawConstantValue() is string s) names.Add(s);
        foreach (var t in GameAssembly.GetTypes())
            if (typeof(Component).IsAssignableFrom(t) && !t.IsAbstract) names.Add(t.Name);
        return names;
    }

    /// <summary>Every string constant in the code of <paramref name="assembly"/>, with the method it sits in.</summary>
    private static IEnumerable<(string Where, string Text)> Literals(Assembly assembly)
    {
        // Reflection does not hand out decoded instructions, so the assembly is read again from
        // its file on disk. The results go into a list, not a lazy iterator, because the module is
        // disposed on return.
        using var module = ModuleDefinition.ReadModule(assembly.Location);
        var found = new List<(string, string)>();
        foreach (var type in module.GetTypes())
            foreach (var method in type.Methods)
            {
                // Abstract and extern methods have no instructions to read.
                if (!method.HasBody) continue;
                foreach (var op in method.Body.Instructions)
                    if (op.OpCode == OpCodes.Ldstr && op.Operand is string s) found.Add(($"{type.FullName}.{method.Name}", s));
            }
        return found;
    }
}
