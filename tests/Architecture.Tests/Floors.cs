using ArchUnitNET.Domain;
using ArchUnitNET.Domain.Dependencies;
using ArchUnitNET.Loader;
using Model = ArchUnitNET.Domain.Architecture;
using Morvane.Game.State;
using Morvane.Platform.Core;
using Morvane.Platform.Raylib;

namespace Morvane.Architecture.Tests;

/// <summary>
/// The floors of the code, lowest first, written once. A type may use types on its own floor and on any floor
/// below; never one above. The rooms of a floor marked <see cref="Floor.Apart"/> (the screens) do not use each other.
/// Every namespace of an assembly needs a room: a new folder is placed here on purpose, not by accident.
/// </summary>
public static class Floors
{
    public sealed record Floor(string[] Rooms, bool Apart = false);

    public const string Game = "Morvane.Game";
    public const string Platform = "Morvane.Platform";

    /// <summary>Inside the game, by namespace under <see cref="Game"/>.</summary>
    public static readonly Floor[] GameFloors =
    [
        new(["Texts"]),                                     // every text a player reads, one table per language
        new(["State"]),                                     // stored values, keys, options, the level table
        new(["Content", "Content.Animation", "Content.Audio", "Content.Models", "Content.Sprites"]),
        new(["Analytics"]),
        new(["Ads"]),
        new(["Frontend.Motion", "Frontend.Ui"]),            // widgets and motion every screen and level may show
        new(["Frontend.Promotion"]),                        // the feed, its tiles and the store's links
        new(["Frontend.Panels", "Frontend.Options"], Apart: true),
        new(["Mechanics"]),                                 // what a piece of a level may ask of the level
        new(["Mechanics.Ambient", "Mechanics.View"], Apart: true),
        new(["Mechanics.Controls"]),
        new(["Mechanics.Race", "Mechanics.Objectives"], Apart: true),
        new(["Level"]),                                     // the level controller and the parts it owns
        new(["Replay"]),                                    // every run recorded, replayed and raced as a ghost
        new(["Scenes.Prefabs"]),                            // set pieces the level homes are built from
        new(["Scenes.Levels", "Demo"]),                     // a level's route is written in the autopilot's words
        new(["Frontend.MainMenu", "Frontend.Shop", "Frontend.LevelMap", "Frontend.Loading"], Apart: true),
        new(["Scenes.Gameplay", "Scenes.Inspect"], Apart: true),
        new(["Scenes"]),                                    // the scene list: names every scene, named by none
    ];

    /// <summary>Inside the engine, by namespace under <see cref="Platform"/>.</summary>
    public static readonly Floor[] PlatformFloors =
    [
        new(["Core"]),
        new(["Input", "Settings"]),
        new(["Physics", "Audio", "Animation"]),
        new(["Rendering", "Navigation"]),
        new(["Web"]),
        new(["UI", "Services"]),                            // the service overlays are drawn and hit-tested with the UI
        new(["Replay"]),                                    // frames kept on a tape and played back
        new(["Device"]),
        new(["Kits"]),
        new(["Hosting"]),
        new(["Raylib"]),                                    // the window host, on top of everything it hosts
    ];

    /// <summary>
    /// What crosses scenes under a screen's name: the run's mode, the music switch, the chosen character and the lock
    /// dates. They read like statics of the screen's class but hold the running engine's values, so every floor may
    /// read and write them; nothing else of those classes.
    /// </summary>
    public static readonly (string Type, string Member)[] CrossSceneFields =
    [
        ("Morvane.Game.Frontend.MainMenu.mainmenu", "Choice"),
        ("Morvane.Game.Frontend.MainMenu.mainmenu", "muted"),
        ("Morvane.Game.Frontend.MainMenu.mainmenu", "nexttade"),
        ("Morvane.Game.Frontend.Shop.gameplay", "count"),
        ("Morvane.Game.Frontend.Shop.gameplay", "nexttade"),
    ];

    /// <summary>The few uses that climb on purpose, each with its reason. Keep this list short.</summary>
    public static readonly (string From, string To, string Why)[] Crossings =
    [
        ("Morvane.Platform.Core.Engine", "Morvane.Platform.Animation.AnimationSystem", "the engine owns one of each system"),
        ("Morvane.Platform.Core.Engine", "Morvane.Platform.Audio.AudioSystem", "the engine owns one of each system"),
        ("Morvane.Platform.Core.Engine", "Morvane.Platform.Input.InputState", "the engine owns one of each system"),
        ("Morvane.Platform.Core.Engine", "Morvane.Platform.Physics.PhysicsWorld", "the engine owns one of each system"),
        ("Morvane.Platform.Core.Engine", "Morvane.Platform.UI.UiSystem", "the engine owns one of each system"),
        ("Morvane.Platform.Core.Engine", "Morvane.Platform.Services.OverlayLayer", "the engine owns one of each system"),
        ("Morvane.Platform.Core.Script", "Morvane.Platform.Physics.Collider", "the trigger callbacks name the collider met"),
        ("Morvane.Game.Scenes.Prefabs.FireSpot", "Morvane.Game.Scenes.Levels.Kit.LevelKit", "the fire's ground comes from the level kit"),
        ("Morvane.Game.Scenes.Prefabs.RaceKit", "Morvane.Game.Scenes.Levels.SharedLevelObjects", "the race runs on the shared finish and lanes"),
    ];

    private static readonly Lazy<Model> loaded = new(() => new ArchLoader().LoadAssemblies(
        typeof(ids).Assembly, typeof(Engine).Assembly, typeof(WindowHost).Assembly).Build());

    /// <summary>The game, the engine and the window host, read once for every rule.</summary>
    public static Model Code => loaded.Value;

    /// <summary>Where a namespace sits: its floor's index and its room, or (-1, null) when no room holds it.</summary>
    public static (int Floor, string? Room) Place(Floor[] floors, string root, string ns)
    {
        int best = -1; string? room = null;
        for (int f = 0; f < floors.Length; f++)
            foreach (var r in floors[f].Rooms)
            {
                string full = root + "." + r;
                bool inside = ns == full || ns.StartsWith(full + ".", StringComparison.Ordinal);
                if (inside && (room == null || full.Length > root.Length + 1 + room.Length)) { best = f; room = r; }
            }
        return (best, room);
    }

    /// <summary>
    /// Every use that climbs: a type of <paramref name="root"/> using a type on a higher floor, or a room of an
    /// apart floor using its neighbour. One line per pair of types, saying which member made the use.
    /// </summary>
    public static List<string> Climbs(Model code, Floor[] floors, string root)
    {
        var found = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var type in code.Types)
        {
            string ns = type.Namespace?.FullName ?? "";
            if (!InRoot(ns, root)) continue;
            var (from, fromRoom) = Place(floors, root, ns);
            if (from < 0) continue;   // reported by the placement rule
            foreach (var d in type.Dependencies)
            {
                if (d.Target is GenericParameter) continue;
                string tns = d.Target.Namespace?.FullName ?? "";
                if (!InRoot(tns, root)) continue;
                var (to, toRoom) = Place(floors, root, tns);
                if (to < 0 || toRoom == fromRoom) continue;
                bool up = to > from, across = to == from && floors[from].Apart;
                if (!up && !across) continue;
                if (Allowed(type, d)) continue;
                string via = d is IMemberTypeDependency m ? m.OriginMember.Name : "its declaration";
                found.Add($"{type.FullName} ({fromRoom}) uses {d.Target.FullName} ({toRoom}) in {via}");
            }
        }
        return [.. found];
    }

    /// <summary>Namespaces of <paramref name="root"/> that no floor places.</summary>
    public static List<string> Unplaced(Model code, Floor[] floors, string root) =>
        [.. code.Namespaces.Select(n => n.FullName)
            .Where(ns => InRoot(ns, root) && ns != root && code.Types.Any(t => t.Namespace?.FullName == ns))
            .Where(ns => Place(floors, root, ns).Floor < 0).Order(StringComparer.Ordinal)];

    private static bool InRoot(string ns, string root) => ns.StartsWith(root + ".", StringComparison.Ordinal);

    private static bool Allowed(IType from, ITypeDependency d)
    {
        string to = d.Target.FullName;
        foreach (var (f, t, _) in Crossings)
            if (to == t && (from.FullName == f || from.FullName.StartsWith(f + "+", StringComparison.Ordinal))) return true;
        if (d is not IMemberMemberDependency m) return false;
        string name = m.TargetMember.Name;
        // A field access names the field; a property is reached through its accessors.
        int paren = name.IndexOf('(');
        if (paren >= 0) name = name[..paren];
        if (name.StartsWith("get_", StringComparison.Ordinal) || name.StartsWith("set_", StringComparison.Ordinal)) name = name[4..];
        foreach (var (t, f) in CrossSceneFields)
            if (to == t && name == f) return true;
        return false;
    }
}
