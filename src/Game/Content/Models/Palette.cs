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
