using System.Numerics;
using Morvane.Platform.Rendering;

namespace Morvane.Game.Content.Models;

/// <summary>The colours and light of one time of day; scenes pick a palette, props take their colours from it.</summary>
public sealed class Palette
{
    public required string Name { get; init; }
    public required Color Sky { get; init; }
    public required Color Grass { get; init; }
    public required Color Road { get; init; }
    public required Color Sand { get; init; }
    public required Color Mud { get; init; }
    public required Color Water { get; init; }
    public required Color[] Buildings { get; init; }
    public required Color Trunk { get; init; }
    public required Color Crown { get; init; }
    public required Color Snow { get; init; }
    public required Color Goal { get; init; }
    /// <summary>Windows and lamp bulbs: plain at day, glowing at night.</summary>
    public required Color Window { get; init; }
    public required bool WindowsGlow { get; init; }
    public required Color LightColor { get; init; }
    public required float LightIntensity { get; init; }
    public required Vector3 LightEuler { get; init; }
    public required Color Ambient { get; init; }
    public required float FogStart { get; init; }
    public required float FogEnd { get; init; }

    public Color Building(int i) => Buildings[(int)((uint)i % (uint)Buildings.Length)];

    /// <summary>Sets a scene light to this palette: colour, strength, ambient, sky and fog.</summary>
    public void ApplyTo(Light light)
    {
        light.Color = LightColor;
        light.Intensity = LightIntensity;
        light.Ambient = Ambient;
        light.Sky = Sky;
        light.FogColor = Color.Lerp(Sky, Color.White, WindowsGlow ? 0.05f : 0.25f);
        light.FogStart = FogStart;
        light.FogEnd = FogEnd;
        light.Transform.LocalEulerAngles = LightEuler;
    }
}

public static class Palettes
{
    private static Color H(string hex) => Color.FromHex(hex);

    public static readonly Palette Day = new()
    {
        Name = "Day",
        Sky = H("#8FD3FF"), Grass = H("#7BC96F"), Road = H("#6B6B6B"), Sand = H("#D9C49A"), Mud = H("#6B4A2B"),
        Water = H("#3FA7D6"),
        Buildings = [H("#F4A261"), H("#E9C46A"), H("#90BE6D"), H("#F28482")],
        Trunk = H("#8D5A3B"), Crown = H("#4F9D4A"), Snow = H("#F4F7FB"), Goal = H("#FFD23F"),
        Window = H("#BFE3F2"), WindowsGlow = false,
        LightColor = H("#FFF4E0"), LightIntensity = 1.0f, LightEuler = new Vector3(50, -30, 0),
        Ambient = H("#7A8496"), FogStart = 80, FogEnd = 450,
    };

    /// <summary>Night keeps the day's props but darkens the ground and lets windows and lamps glow.</summary>
    public static readonly Palette Night = new()
    {
        Name = "Night",
        Sky = H("#0E1A33"), Grass = H("#24452E"), Road = H("#2E2E38"), Sand = H("#6E6450"), Mud = H("#3A2818"),
        Water = H("#1D3557"),
        Buildings = [H("#9C6844"), H("#96804A"), H("#5E7D49"), H("#9C5857")],
        Trunk = H("#4F3524"), Crown = H("#2D5A30"), Snow = H("#AEB8CC"), Goal = H("#FFD23F"),
        Window = H("#FFE8A3"), WindowsGlow = true,
        LightColor = H("#9DB4FF"), LightIntensity = 0.25f, LightEuler = new Vector3(50, 150, 0),
        // Brighter than a true night so the player and the path stay readable; the colours still read as night.
        Ambient = H("#56679A"), FogStart = 40, FogEnd = 260,
    };

    public static Palette For(bool night) => night ? Night : Day;
}

/// <summary>Fixed colours of the kit that do not change with the time of day.</summary>
public static class KitColors
{
    public static readonly Color Flame = Color.FromHex("#FF7A1A");
    public static readonly Color FlameCore = Color.FromHex("#FFD23F");
    public static readonly Color Smoke = Color.FromHex("#8A8A8A");
    public static readonly Color ExtinguisherRed = Color.FromHex("#D62828");
    public static readonly Color Arrow = Color.FromHex("#FF8C1A");
    public static readonly Color Goal = Color.FromHex("#FFD23F");
    public static readonly Color Lamp = Color.FromHex("#FFE8A3");
    public static readonly Color Wood = Color.FromHex("#A0693F");
    public static readonly Color DarkWood = Color.FromHex("#6E4528");
    public static readonly Color Stone = Color.FromHex("#9A9A9A");
    public static readonly Color Metal = Color.FromHex("#B8BEC6");
    public static readonly Color Rubber = Color.FromHex("#2A2A2E");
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
