using Morvane.Platform.Rendering;

namespace Morvane.Game.Content.Models;

/// <summary>Colours of one person look. Meshes are white where these apply, so one body serves every skin.</summary>
public sealed record PersonSkin(string Name, Color Shirt, Color Trousers, Color Skin, Color Hair);

/// <summary>Colours of one dog look: coat, and the patches (ears, tail tip, muzzle).</summary>
public sealed record DogSkin(string Name, Color Coat, Color Patch);

public static class Skins
{
    private static Color H(string s) => Color.FromHex(s);

    /// <summary>The first three are the shop's characters; the rest dress bystanders, farmers and keepers.</summary>
    public static readonly PersonSkin[] People =
    [
        new("Sam", H("#E76F51"), H("#264653"), H("#F1C27D"), H("#4A2C1A")),
        new("Mia", H("#2A9D8F"), H("#3D405B"), H("#C68642"), H("#1B1B1B")),
        new("Leo", H("#F4D35E"), H("#5C4D7D"), H("#FFDBAC"), H("#C8742C")),
        new("Farmer", H("#6A994E"), H("#4A5A78"), H("#E0AC69"), H("#8A8A8A")),
        new("Shopper", H("#BC6C25"), H("#283618"), H("#8D5524"), H("#2B1B10")),
        new("Builder", H("#FF9F1C"), H("#33415C"), H("#F1C27D"), H("#5A3A22")),
    ];

    /// <summary>The first three are the shop's dogs; then the park rivals Patch, Rusty and Snowy, and a mother dog.</summary>
    public static readonly DogSkin[] Dogs =
    [
        new("Biscuit", H("#D9A066"), H("#8B5A2B")),
        new("Pepper", H("#3B3B44"), H("#F2F2F2")),
        new("Maple", H("#B5562C"), H("#F3E3C3")),
        new("Patch", H("#F2EFEA"), H("#6B4A2B")),
        new("Rusty", H("#C8642A"), H("#7A3A17")),
        new("Snowy", H("#FAFAFF"), H("#C9D3E0")),
        new("Mother", H("#A6774B"), H("#5E3B22")),
    ];

    public static Material Mat(PersonSkin s, string part, Color c) => MaterialKit.Get("person." + s.Name + "." + part, () => new Material(s.Name + " " + part, c));
    public static Material Mat(DogSkin s, string part, Color c) => MaterialKit.Get("dog." + s.Name + "." + part, () => new Material(s.Name + " " + part, c));
}
