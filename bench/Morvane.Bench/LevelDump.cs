/*
 * Builds the gameplay scene once in a headless host and turns its object tree into text that two
 * runs can compare line by line. Run sorts the root objects: a level root gets Facts from the
 * catalogue and then its own Tree, while the other roots share one buffer. Tree recurses through
 * the children and passes components to Settings, which reads their members by reflection and
 * sends the values through Setting to Text. F, V and Q round numbers and use the invariant
 * culture, which keeps the locale out of the text and damps float noise.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using Morvane.Game.Demo;
using Morvane.Game.Scenes;
using Morvane.Game.Scenes.Levels;
using Morvane.Game.State;
using Morvane.Platform.Core;
using Morvane.Platform.Hosting;
using Morvane.Platform.Rendering;

namespace Morvane.Bench;

/// <summary>
/// Writes every level's built object tree to text, one file per level root and one for the rest of the gameplay
/// scene: names, tags, layers, active state, world poses, every component with its public settings (references as
/// paths), collider boxes, and each mesh's vertex count, bounds and a checksum of its vertices. Two dumps taken before
/// and after a change to the level code show, with <c>diff -r</c>, exactly what the change did to the levels.
/// </summary>
public sealed class LevelDump : IBenchmark
{
    public string Name => "leveldump";
    public string Description => "writes every level's object tree, components and facts to DIR (one file per level) for diffing: leveldump DIR";

    /// <summary>
    /// Returns 2 without a directory, 1 when the number of level files differs from
    /// LevelTable.Count, else 0. The files are written before that count is checked, so a result of
    /// 1 still leaves a dump to look at.
    /// </summary>
    public int Run(string[] args)
    {
        if (args.Length < 1) { Console.Error.WriteLine("usage: leveldump DIR"); return 2; }
        var dir = args[0];
        Directory.CreateDirectory(dir);
        var data = Path.Combine(Path.GetTempPath(), "morvane-leveldump-" + Environment.ProcessId);
        try
        {
            using var host = new HeadlessHost(new HostOptions { DataDir = data, FrameRate = 60, Scenes = GameScenes.Register });
            // Stored before Start, so the scene is built with the same tutorial value that
            // Driver.Prepare gives a returning player.
            host.Settings.SetInt(SettingsKeys.Tutorial, 0);
            host.Start(SceneNames.Gameplay);
            // Keeps this engine entered for the whole walk, including the property getters that
            // reflection calls. Declared after the host, it is disposed before it.
            using var entered = host.Engine.Enter();
            var roots = host.ActiveScene.Roots;
            var rest = new StringBuilder();
            int files = 0;
            foreach (var root in roots)
            {
                // NumberStyles.None accepts digits only: "Level7" goes to Level07.txt, while
                // "Level", "Level 7" or a number outside the table falls through to Scene.txt.
                if (root.Name.StartsWith("Level", StringComparison.Ordinal) &&
                    int.TryParse(root.Name.AsSpan(5), NumberStyles.None, CultureInfo.InvariantCulture, out int n) && LevelTable.IsValid(n))
                {
                    var sb = new StringBuilder();
                    Facts(sb, n);
                    Tree(sb, root, 0);
                    File.WriteAllText(Path.Combine(dir, $"Level{n:00}.txt"), sb.ToString());
                    files++;
                }
                else Tree(rest, root, 0);
            }
            File.WriteAllText(Path.Combine(dir, "Scene.txt"), rest.ToString());
            Console.WriteLine($"leveldump: {files} levels and the rest of the scene written to {dir}");
            return files == LevelTable.Count ? 0 : 1;
        }
        finally
        {
            // The host is declared inside the try, so it is already disposed here. A folder that
            // cannot be deleted is left behind and does not change the exit code.
            try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>
    /// Reads the level's specification, not the built objects, so a changed input shows even where
    /// the tree stays the same.
    /// </summary>
    private static void Facts(StringBuilder sb, int n)
    {
        var content = LevelCatalog.Get(n);
        var s = content.Spec;
        var f = s.Facts;
        sb.Append("level ").Append(n).Append(": ").Append(f.Kind).Append(", region ").Append(f.Region)
            .Append(", night ").Append(f.Night).Append(", time ").Append(F(f.Seconds)).AppendLine();
        sb.Append("  extras: zipline ").Append(f.Zipline).Append(", second zipline ").Append(f.SecondZipline)
            .Append(", no reset ").Append(f.NoReset).Append(", starts mover ").Append(f.StartsMover)
            .Append(", basket ").Append(f.BasketDelivery).Append(", bone ").Append(f.CarriesBone)
            .Append(", fire start ").Append(f.FireStart).Append(", dog target ").Append(f.DogTarget).Append(", dog clip ").Append(f.DogClip).AppendLine();
        sb.Append("  objective: ").AppendLine(Morvane.Game.Texts.English.Table[LevelCatalog.ObjectiveKey(n)]);
        sb.Append("  origin ").Append(V(s.RootOrigin)).Append(" spawn ").Append(V(s.Spawn)).Append(" yaw ").Append(F(s.SpawnYaw))
            .Append(" goal ").Append(V(s.Goal)).Append(" intro back ").Append(F(s.IntroBack)).AppendLine();
        sb.Append("  route:");
        foreach (var p in s.Route) sb.Append(' ').Append(V(p));
        sb.AppendLine();
        sb.Append("  route mid ").Append(V(s.RouteMid)).Append(", intro ends at ").Append(V(IntroClips.EndPose(s).Position)).AppendLine();
        sb.AppendLine("  autopilot:");
        // Only the step's What text is written; a step that changes while keeping that text leaves
        // no trace in the dump.
        foreach (var step in content.Autopilot) sb.Append("    ").AppendLine(step.What);
    }

    /// <summary>
    /// Writes the object before its children, two spaces deeper per level. Children follow in index
    /// order, so swapping two siblings shows as a difference, and inactive ones are visited too.
    /// </summary>
    private static void Tree(StringBuilder sb, GameObject go, int depth)
    {
        var pad = new string(' ', depth * 2);
        var t = go.Transform;
        sb.Append(pad).Append(go.Name);
        if (!go.ActiveSelf) sb.Append(" [off]");
        if (go.Tag != "Untagged") sb.Append(" tag=").Append(go.Tag);
        if (go.Layer != 0) sb.Append(" layer=").Append(go.Layer);
        sb.Append(" @").Append(V(t.Position)).Append(" rot").Append(Q(t.Rotation));
        var scale = t.LossyScale;
        // Scale is printed only when it is more than 0.001 away from one, so rounding in the
        // combined parent scales does not clutter the line.
        if (Vector3.Distance(scale, Vector3.One) > 1e-3f) sb.Append(" scale").Append(V(scale));
        sb.AppendLine();
        var components = go.GetComponents<Component>();
        foreach (var c in components)
        {
            if (c is Transform) continue;
            sb.Append(pad).Append("  + ").Append(c.GetType().Name);
            Settings(sb, c);
            sb.AppendLine();
        }
        for (int i = 0; i < t.ChildCount; i++) Tree(sb, t.GetChild(i).GameObject, depth + 1);
    }

    private static void Settings(StringBuilder sb, Component c)
    {
        // Climbs from the concrete type and stops before Component. DeclaredOnly limits each pass
        // to that type's own members; without it inherited ones would be listed again at each
        // step.
        for (var type = c.GetType(); type != null && type != typeof(Component) && type != typeof(object); type = type.BaseType)
        {
            foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly))
                Setting(sb, f.Name, () => f.GetValue(c));
            foreach (var p in type.GetProperties(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly))
            {
                // Indexers need arguments, and a property without a public setter is a result
                // rather than a setting, so both are skipped.
                if (p.GetIndexParameters().Length > 0 || p.GetMethod is not { IsPublic: true } || p.SetMethod is not { IsPublic: true }) continue;
                Setting(sb, p.Name, () => p.GetValue(c));
            }
        }
    }

    private static void Setting(StringBuilder sb, string name, Func<object?> read)
    {
        object? value;
        // Reflection wraps an exception thrown by a getter in TargetInvocationException. Such a
        // setting is left out and the dump goes on.
        try { value = read(); }
        catch (TargetInvocationException) { return; }
        if (value is Delegate) return;
        var text = Text(value, 0);
        if (text == null) return;
        sb.Append(' ').Append(name).Append('=').Append(text);
    }

    /// <summary>
    /// The order of the arms matters: string is also IEnumerable and must be matched first. Objects
    /// and components become paths, so references that form a cycle cannot recurse. Depth is 0 for
    /// a setting and 1 for a list item, which keeps nested lists from being expanded. Colour (1,
    /// 0.5, 0, 1) gives #FF8000FF.
    /// </summary>
    private static string? Text(object? value, int depth) => value switch
    {
        null => "null",
        string s => '"' + s + '"',
        float f => F(f),
        double d => F((float)d),
        bool or int or long or uint or byte or short or Enum => Convert.ToString(value, CultureInfo.InvariantCulture),
        Vector2 v => "(" + F(v.X) + "," + F(v.Y) + ")",
        Vector3 v => V(v),
        Quaternion q => Q(q),
        Color col => "#" + ((int)MathF.Round(col.R * 255)).ToString("X2", CultureInfo.InvariantCulture) + ((int)MathF.Round(col.G * 255)).ToString("X2", CultureInfo.InvariantCulture)
            + ((int)MathF.Round(col.B * 255)).ToString("X2", CultureInfo.InvariantCulture) + ((int)MathF.Round(col.A * 255)).ToString("X2", CultureInfo.InvariantCulture),
        GameObject g => "<" + g.Path + ">",
        Component c => "<" + c.GameObject.Path + ":" + c.GetType().Name + ">",
        Mesh m => MeshText(m),
        Material m => "mat(" + m.Name + " " + Text(m.Color, depth) + ")",
        IEnumerable e when depth == 0 => List(e),
        _ => value.GetType().IsValueType || depth > 0 ? value.ToString() : NamedThing(value),
    };

    /// <summary>
    /// Handles reference types that Text has no arm for; only the type and a string Name, if there
    /// is one, can show a difference.
    /// </summary>
    private static string NamedThing(object value)
    {
        var name = value.GetType().GetProperty("Name", BindingFlags.Public | BindingFlags.Instance)?.GetValue(value) as string;
        return value.GetType().Name + (name != null ? "(" + name + ")" : "");
    }

    private static string List(IEnumerable e)
    {
        var sb = new StringBuilder("[");
        int n = 0;
        foreach (var item in e)
        {
            if (n++ > 0) sb.Append(", ");
            // n already counts the current item, so the 65th is replaced by the ellipsis: 70 items
            // print as 64 and then "…".
            if (n > 64) { sb.Append('…'); break; }
            sb.Append(Text(item, 1));
        }
        return sb.Append(']').ToString();
    }

    private static string MeshText(Mesh m)
    {
        // A checksum of the vertices (positions and colours, rounded) catches geometry that moved inside a merged mesh.
        long sum = 0;
        for (int i = 0; i < m.Positions.Length; i++)
        {
            var p = m.Positions[i];
            // Multiplying by 31 makes the sum depend on vertex order. Positions count in steps of
            // 0.01, so smaller moves may not show.
            sum = sum * 31 + (long)MathF.Round(p.X * 100) * 3 + (long)MathF.Round(p.Y * 100) * 7 + (long)MathF.Round(p.Z * 100) * 11;
            if (m.Colors != null) sum += (long)MathF.Round(m.Colors[i].R * 50) + (long)MathF.Round(m.Colors[i].G * 50) * 5 + (long)MathF.Round(m.Colors[i].B * 50) * 13;
        }
        // The mask keeps the low 32 bits, which also makes a negative sum print as eight digits.
        // One uncoloured vertex at (1, 0, 0) gives 100 * 3 = 300, printed as #0000012C.
        return "mesh(" + m.Name + " " + m.VertexCount + "v " + V(m.BoundsMin) + ".." + V(m.BoundsMax) + " #" + (sum & 0xFFFFFFFF).ToString("X8", CultureInfo.InvariantCulture) + ")";
    }

    private static string F(float f)
    {
        var r = MathF.Round(f, 2);
        if (r == 0) r = 0; // no "-0"
        return r.ToString("0.##", CultureInfo.InvariantCulture);
    }

    private static string V(Vector3 v) => "(" + F(v.X) + "," + F(v.Y) + "," + F(v.Z) + ")";

    private static string Q(Quaternion q)
    {
        // q and -q are the same rotation, so the sign is chosen to make W non-negative: (0,
        // -0.707, 0, -0.707) prints as (0,0.707,0,0.707).
        if (q.W < 0) q = new Quaternion(-q.X, -q.Y, -q.Z, -q.W);
        static string G(float f) { var r = MathF.Round(f, 3); if (r == 0) r = 0; return r.ToString("0.###", CultureInfo.InvariantCulture); }
        return "(" + G(q.X) + "," + G(q.Y) + "," + G(q.Z) + "," + G(q.W) + ")";
    }
}
