using Morvane.Platform.Input;

namespace Morvane.Platform.UI;

/// <summary>
/// What a control's hint badge says: its key while the keyboard or pointer was used last; while the pad was, the pad
/// button that works it — the one bound to its action, else its own, else A for the focused (or default) button
/// and B for the cancel one — or nothing.
/// </summary>
internal static class UiHints
{
    private static readonly string[] PadGlyphs = Build();

    private static string[] Build()
    {
        var g = new string[(int)GamepadButton.Count];
        g[(int)GamepadButton.South] = "A"; g[(int)GamepadButton.East] = "B"; g[(int)GamepadButton.West] = "X"; g[(int)GamepadButton.North] = "Y";
        g[(int)GamepadButton.Start] = "Start"; g[(int)GamepadButton.Select] = "View";   // not "Back": that names an action
        g[(int)GamepadButton.LeftShoulder] = "LB"; g[(int)GamepadButton.RightShoulder] = "RB";
        g[(int)GamepadButton.DpadUp] = "D↑"; g[(int)GamepadButton.DpadDown] = "D↓"; g[(int)GamepadButton.DpadLeft] = "D←"; g[(int)GamepadButton.DpadRight] = "D→";
        return g;
    }

    public static string PadGlyph(GamepadButton b) => PadGlyphs[(int)b];

    public static string? HintOf(Selectable s, InputState input, Button? focused)
    {
        if (!input.PadInUse) return s.BadgeLabel;
        if (input.Bindings.PadOf(s.HintAction) is { } bound) return PadGlyphs[(int)bound];
        if (s.PadButtons.Count > 0) return PadGlyphs[(int)s.PadButtons[0]];
        if (s is Button b)
        {
            if (b == focused || (focused == null && b.IsDefault)) return PadGlyphs[(int)GamepadButton.South];
            if (b.IsCancel) return PadGlyphs[(int)GamepadButton.East];
        }
        return null;
    }
}
