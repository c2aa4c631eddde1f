/*
 * Holds prop colours that stay the same under the day and night palettes, parsed from hex once
 * when the class initialises. Effects bakes them into mesh vertices or passes them to materials,
 * which the kits then cache by key.
 */
using Morvane.Platform.Rendering;

namespace Morvane.Game.Content.Models;

/// <summary>Fixed colours of the kit that do not change with the time of day.</summary>
public static class KitColors
{
    /// <summary>
    /// Colours the outer cone's vertices, its emission (at 0.9) and the fire's point light, so all
    /// three shift together.
    /// </summary>
    public static readonly Color Flame = Color.FromHex("#FF7A1A");
    public static readonly Color FlameCore = Color.FromHex("#FFD23F");
    public static readonly Color Smoke = Color.FromHex("#8A8A8A");
    public static readonly Color ExtinguisherRed = Color.FromHex("#D62828");
    public static readonly Color Arrow = Color.FromHex("#FF8C1A");
    /// <summary>
    /// Matches Goal in both palettes; the beacon and floor ring read this one, so a palette edit
    /// alone leaves them unchanged.
    /// </summary>
    public static readonly Color Goal = Color.FromHex("#FFD23F");
    public static readonly Color Lamp = Color.FromHex("#FFE8A3");
    public static readonly Color Wood = Color.FromHex("#A0693F");
    public static readonly Color DarkWood = Color.FromHex("#6E4528");
    public static readonly Color Stone = Color.FromHex("#9A9A9A");
    public static readonly Color Metal = Color.FromHex("#B8BEC6");
    public static readonly Color Rubber = Color.FromHex("#2A2A2E");
    /// <summary>
    /// Slightly off-white, unlike Color.White, which serves as the neutral material tint.
    /// </summary>
    public static readonly Color White = Color.FromHex("#F7F7F2");
    public static readonly Color Roof = Color.FromHex("#B5443A");
    public static readonly Color VanBlue = Color.FromHex("#2F6FDE");
    public static readonly Color Rail = Color.FromHex("#7D7F86");
    public static readonly Color Sleeper = Color.FromHex("#5B4332");
    public static readonly Color Eye = Color.FromHex("#1E1E24");
    public static readonly Color Bone = Color.FromHex("#F3EBD8");
    public static readonly Color Pine = Color.FromHex("#2F7A4A");
    public static readonly Color Hedge = Color.FromHex("#3F8A3C");
    public static readonly Color Fence = Color.FromHex("#F2EEE4");
}
