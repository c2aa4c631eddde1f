using System.Collections.Concurrent;
using Morvane.Platform.UI;

namespace Morvane.Game.Content.Sprites;

/// <summary>
/// Every UI sprite by name, painted once per process on first use and shared after. Different sprites may be painted
/// on different threads at once; the same sprite is only ever painted once.
/// Process-wide on purpose, unlike anything a running game owns: what it holds is made the same every time, is
/// never changed once made, and is made thread-safely, so hosts side by side only save each other the work.
/// </summary>
public static class SpriteKit
{
    private static readonly ConcurrentDictionary<string, Lazy<Sprite>> cache = new(StringComparer.Ordinal);

    /// <summary>
    /// Must stay above the set below: static initialisers run in textual order, and that set is
    /// filled from this array.
    /// </summary>
    public static readonly string[] Names = MakeNames();
    private static readonly HashSet<string> known = new(Names, StringComparer.Ordinal);

    private static string[] MakeNames()
    {
        var n = new List<string> { "panel", "circle", "ring", "bar.track", "bar.fill", "dimmer", "softdot" };
        foreach (var a in Enum.GetValues<Accent>())
        {
            n.Add("button." + a.ToString().ToLowerInvariant());
            n.Add("button." + a.ToString().ToLowerInvariant() + ".pressed");
        }
        foreach (var i in Icons.Names) n.Add("icon." + i);
        for (int l = 0; l < LevelTiles.Themes.Length; l++) n.Add("tile." + l.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return n.ToArray();
    }

    public static Sprite Get(string name)
    {
        if (cache.TryGetValue(name, out var ready)) return ready.Value;
        // unknown names are refused before they reach the cache, so a typo cannot fill it
        if (!known.Contains(name)) throw new ArgumentException("No sprite called '" + name + "'", nameof(name));
        // Two threads racing here may each create a Lazy, but only one is stored and both read its
        // Value, so Make runs once. If Make throws, the Lazy keeps the exception and later calls
        // for that name rethrow it.
        return cache.GetOrAdd(name, static n => new Lazy<Sprite>(() => Make(n), LazyThreadSafetyMode.ExecutionAndPublication)).Value;
    }

    public static Sprite Button(Accent accent, bool pressed = false) =>
        Get("button." + accent.ToString().ToLowerInvariant() + (pressed ? ".pressed" : ""));

    public static Sprite Icon(string icon) => Get("icon." + icon);

    public static Sprite LevelTile(int level) => Get("tile." + level.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>
    /// Has to accept each name MakeNames lists; one added only there passes Get and then throws
    /// here.
    /// </summary>
    private static Sprite Make(string name)
    {
        switch (name)
        {
            case "panel": return UiSprites.Panel();
            case "circle": return UiSprites.Circle();
            case "ring": return UiSprites.Ring();
            case "bar.track": return UiSprites.Bar(fill: false);
            case "bar.fill": return UiSprites.Bar(fill: true);
            case "dimmer": return UiSprites.Dimmer();
            case "softdot": return UiSprites.SoftDot();
        }
        if (name.StartsWith("icon.", StringComparison.Ordinal)) return Icons.Make(name[5..]);
        if (name.StartsWith("tile.", StringComparison.Ordinal) && int.TryParse(name.AsSpan(5), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int level)
            && (uint)level < (uint)LevelTiles.Themes.Length)
            return LevelTiles.Make(level);
        if (name.StartsWith("button.", StringComparison.Ordinal))
        {
            // "button.green.pressed" leaves "green.pressed"; cutting the 8 characters of
            // ".pressed" leaves "green".
            var rest = name[7..];
            bool pressed = rest.EndsWith(".pressed", StringComparison.Ordinal);
            if (pressed) rest = rest[..^8];
            // Parsing ignores case because enum members are capitalised; the second test still
            // refuses "Green".
            if (Enum.TryParse<Accent>(rest, ignoreCase: true, out var accent) && rest.ToLowerInvariant() == rest)
                return UiSprites.Button(accent, pressed);
        }
        throw new ArgumentException("No sprite called '" + name + "'", nameof(name));
    }
}
