using System.Numerics;
using Morvane.Platform.Rendering;
using Morvane.Platform.UI;

namespace Morvane.Game.Content.Sprites;

/// <summary>The accent colours of buttons; one accent per screen keeps each screen calm.</summary>
public enum Accent { Green, Orange, Blue, Red, Purple, Yellow, Gray }

/// <summary>
/// Panels, buttons, circles and bars. Panels and buttons are nine-sliced with borders that cover the rounded corner
/// and the shadow, so they stretch to any size without blurring the corners.
/// </summary>
public static class UiSprites
{
    public const int PanelSize = 96, PanelRadius = 24, PanelShadow = 10;
    public const int ButtonWidth = 96, ButtonHeight = 80, ButtonRadius = 22, ButtonLip = 6;

    public static Color AccentColor(Accent a) => a switch
    {
        Accent.Green => Color.FromHex("#52B788"),
        Accent.Orange => Color.FromHex("#F4A261"),
        Accent.Blue => Color.FromHex("#4EA8DE"),
        Accent.Red => Color.FromHex("#E76F51"),
        Accent.Purple => Color.FromHex("#9D79BC"),
        Accent.Yellow => Color.FromHex("#FFD23F"),
        _ => Color.FromHex("#A0A4AB"),
    };

    /// <summary>A white rounded panel with a soft drop shadow below it (tinted by the image colour in the UI).</summary>
    public static Sprite Panel(string name = "panel")
    {
        int s = PanelSize, m = PanelShadow, r = PanelRadius;
        var p = new Painter(s, s);
        float x0 = m, y0 = m - 3, x1 = s - m, y1 = s - m - 3;
        // shadow: the same shape a little lower, with an edge softened over the margin
        p.Fill(x0 - m, y0, x1 + m, y1 + 2 * m, (x, y) => Painter.RoundRect(x, y, x0, y0 + 5, x1, y1 + 5, r), new Color(0.05f, 0.07f, 0.12f, 0.35f), soft: m);
        p.Fill(x0, y0, x1, y1, (x, y) => Painter.RoundRect(x, y, x0, y0, x1, y1, r), Color.White);
        int border = r + m;
        return new Sprite(name, p.ToImage(name), border, border, border, border);
    }

    /// <summary>A button face in an accent colour with a darker lip; pressed, the face sinks onto the lip.</summary>
    public static Sprite Button(Accent accent, bool pressed)
    {
        string name = "button." + accent.ToString().ToLowerInvariant() + (pressed ? ".pressed" : "");
        int w = ButtonWidth, h = ButtonHeight, r = ButtonRadius, lip = ButtonLip;
        var c = AccentColor(accent);
        var dark = MeshBuilder.Shade(c, 0.72f);
        var p = new Painter(w, h);
        float x0 = 4, x1 = w - 4, top = pressed ? 4 + lip - 2 : 4, bottom = h - 6;
        p.Fill(0, 0, w, h, (x, y) => Painter.RoundRect(x, y, x0, top + 3, x1, bottom + 4, r), new Color(0, 0, 0, 0.25f), soft: 4);
        p.Fill(x0, top, x1, bottom, (x, y) => Painter.RoundRect(x, y, x0, top, x1, bottom, r), dark);
        float faceBottom = bottom - (pressed ? 2 : lip);
        var light = MeshBuilder.Shade(c, pressed ? 0.95f : 1.12f);
        var face = pressed ? MeshBuilder.Shade(c, 0.88f) : c;
        p.Fill(x0, top, x1, faceBottom, (x, y) => Painter.RoundRect(x, y, x0, top, x1, faceBottom, r),
            (x, y) => Color.Lerp(light, face, (y - top) / MathF.Max(1, faceBottom - top)));
        // a soft gloss along the top edge
        p.Fill(x0 + 8, top + 4, x1 - 8, top + 14, (x, y) => Painter.RoundRect(x, y, x0 + 10, top + 4, x1 - 10, top + 13, 5), new Color(1, 1, 1, 0.22f));
        int border = r + 6;
        return new Sprite(name, p.ToImage(name), border, border, border, border);
    }

    public static Sprite Circle(string name = "circle", int size = 64)
    {
        var p = new Painter(size, size);
        float c = size / 2f;
        p.Fill(0, 0, size, size, (x, y) => Painter.Circle(x, y, c, c, c - 1), Color.White);
        return new Sprite(name, p.ToImage(name));
    }

    public static Sprite Ring(string name = "ring", int size = 64, float thickness = 6)
    {
        var p = new Painter(size, size);
        float c = size / 2f, r = c - 1 - thickness / 2;
        p.Fill(0, 0, size, size, (x, y) => MathF.Abs(Painter.Circle(x, y, c, c, r)) - thickness / 2, Color.White);
        return new Sprite(name, p.ToImage(name));
    }

    /// <summary>A progress bar's track (dark, inset) or fill (white, tinted in the UI); both nine-sliced along their length.</summary>
    public static Sprite Bar(bool fill)
    {
        string name = fill ? "bar.fill" : "bar.track";
        int w = 64, h = 24, r = 12;
        var p = new Painter(w, h);
        if (fill)
        {
            p.Fill(0, 0, w, h, (x, y) => Painter.RoundRect(x, y, 2, 2, w - 2, h - 2, r - 2), (x, y) => Color.Lerp(Color.White, new Color(0.85f, 0.85f, 0.85f), y / h));
            p.Fill(6, 4, w - 6, 9, (x, y) => Painter.RoundRect(x, y, 6, 4, w - 6, 9, 2.5f), new Color(1, 1, 1, 0.5f));
        }
        else
        {
            p.Fill(0, 0, w, h, (x, y) => Painter.RoundRect(x, y, 0.5f, 0.5f, w - 0.5f, h - 0.5f, r), new Color(0.08f, 0.1f, 0.16f, 0.55f));
            p.Fill(0, 0, w, h, (x, y) => Painter.RoundRect(x, y, 2, 3, w - 2, h - 1, r - 2), new Color(0, 0, 0, 0.25f));
        }
        return new Sprite(name, p.ToImage(name), r, 0, r, 0);
    }

    /// <summary>A full-screen dimmer tile for behind popups (plain, so it stretches).</summary>
    public static Sprite Dimmer()
    {
        var p = new Painter(4, 4);
        p.Fill(0, 0, 4, 4, (_, _) => -10f, new Color(0.04f, 0.05f, 0.1f, 0.55f));
        return new Sprite("dimmer", p.ToImage("dimmer"));
    }

    /// <summary>A soft round blob, dark in the middle and fading out (blob shadows, glows when tinted).</summary>
    public static Sprite SoftDot(string name = "softdot", int size = 64)
    {
        var p = new Painter(size, size);
        float c = size / 2f;
        p.Fill(0, 0, size, size, (x, y) => Painter.Circle(x, y, c, c, c * 0.45f), Color.White, soft: c * 0.55f);
        return new Sprite(name, p.ToImage(name));
    }
}
