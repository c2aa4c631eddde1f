using System.Numerics;
using Morvane.Platform.Core;
using Morvane.Platform.UI;

namespace Morvane.Platform.Tests.UI;

/// <summary>Small UI scene parts: a canvas, panels and buttons placed by top-left corner and size.</summary>
public static class Ui
{
    public static Canvas Canvas(string name, int sortOrder = 0)
    {
        var c = new GameObject(name).AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        return c;
    }

    public static RectTransform At(this RectTransform rt, float x, float y, float w, float h) =>
        rt.Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(w, h));

    public static Image Panel(Component parent, string name, float x, float y, float w, float h)
    {
        var img = new GameObject(name, parent.Transform).AddComponent<Image>();
        img.RectTransform.At(x, y, w, h);
        return img;
    }

    /// <summary>A button with an image and a label child; counts its clicks into <paramref name="clicks"/>.</summary>
    public static Button Button(Component parent, string name, string label, float x, float y, float w = 200, float h = 64, List<string>? clicks = null)
    {
        var go = new GameObject(name, parent.Transform);
        go.AddComponent<Image>().RectTransform.At(x, y, w, h);
        var b = go.AddComponent<Button>();
        var text = new GameObject("Label", go.Transform).AddComponent<Text>();
        text.RectTransform.Stretch();
        text.Content = label;
        if (clicks != null) b.OnClick.AddListener(() => clicks.Add(name));
        return b;
    }
}
