using System.Numerics;
using Morvane.Platform.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Morvane.Platform.Raylib;

/// <summary>
/// The last thing the window shows when the game has failed: what happened and where the report is, drawn with
/// raylib alone (the game's renderer may be what failed) until the player closes the window or presses a key.
/// </summary>
internal static class CrashScreen
{
    private static readonly Color Backdrop = new(28, 30, 38, 255), Card = new(255, 248, 236, 255), Ink = new(48, 44, 52, 255),
        Accent = new(231, 111, 81, 255), Soft = new(120, 112, 118, 255);

    public static void Show(string title, IReadOnlyList<string> lines, string closeHint)
    {
        if (!IsWindowReady()) return;
        // Whatever the failed frame left open goes: a texture target, a clip, a shader. This also puts the view back
        // to the window's own pixels.
        EndShaderMode();
        EndScissorMode();
        EndBlendMode();
        EndTextureMode();
        Rlgl.DisableDepthTest();
        SetTargetFPS(30);

        // Exactly the characters shown, accents included (raylib's default set is ASCII alone).
        var chars = new SortedSet<int>();
        foreach (var text in lines.Prepend(title).Append(closeHint))
            for (int i = 0; i < text.Length; i++) { chars.Add(char.ConvertToUtf32(text, i)); if (char.IsHighSurrogate(text[i])) i++; }
        for (int c = 32; c < 127; c++) chars.Add(c);
        var codepoints = chars.ToArray();
        var regular = LoadFont(FontMetrics.RegularPath, codepoints);
        var bold = LoadFont(FontMetrics.BoldPath, codepoints);
        try
        {
            while (!WindowShouldClose())
            {
                if (Dismissed()) break;
                int w = GetRenderWidth(), h = GetRenderHeight();
                float s = MathF.Max(0.6f, MathF.Min(w / 1280f, h / 720f));
                BeginDrawing();
                ClearBackground(Backdrop);
                var card = new Rectangle(w / 2f - 480 * s, h / 2f - 230 * s, 960 * s, 460 * s);
                DrawRectangleRounded(new Rectangle(card.X, card.Y + 8 * s, card.Width, card.Height), 0.08f, 12, new Color(0, 0, 0, 90));
                DrawRectangleRounded(card, 0.08f, 12, Card);
                DrawRectangleRounded(new Rectangle(card.X, card.Y, card.Width, 14 * s), 1f, 8, Accent);
                float x = card.X + 48 * s, y = card.Y + 52 * s, width = card.Width - 96 * s;
                DrawTextEx(bold, title, new Vector2(x, y), 40 * s, 0, Ink);
                y += 70 * s;
                foreach (var line in lines)
                {
                    bool path = line.StartsWith('/') || (line.Length > 2 && line[1] == ':');
                    foreach (var part in Wrap(path ? bold : regular, line, 24 * s, width))
                    {
                        DrawTextEx(path ? bold : regular, part, new Vector2(x, y), 24 * s, 0, path ? Accent : Ink);
                        y += 34 * s;
                    }
                    y += 6 * s;
                }
                DrawTextEx(regular, closeHint, new Vector2(x, card.Y + card.Height - 56 * s), 22 * s, 0, Soft);
                EndDrawing();
            }
        }
        finally
        {
            Unload(regular);
            Unload(bold);
        }
    }

    private static bool Dismissed() =>
        IsKeyPressed(KeyboardKey.Escape) || IsKeyPressed(KeyboardKey.Enter) || IsKeyPressed(KeyboardKey.KpEnter) || IsKeyPressed(KeyboardKey.Space);

    private static Font LoadFont(string path, int[] codepoints)
    {
        if (File.Exists(path))
        {
            var f = LoadFontEx(path, 48, codepoints, codepoints.Length);
            if (IsFontValid(f)) { SetTextureFilter(f.Texture, TextureFilter.Bilinear); return f; }
        }
        return GetFontDefault();
    }

    private static void Unload(Font f)
    {
        if (f.Texture.Id != GetFontDefault().Texture.Id) UnloadFont(f);
    }

    /// <summary>The line broken at spaces (or anywhere, for a long path) to fit <paramref name="width"/>.</summary>
    private static IEnumerable<string> Wrap(Font font, string text, float size, float width)
    {
        string rest = text;
        while (rest.Length > 0)
        {
            if (MeasureTextEx(font, rest, size, 0).X <= width) { yield return rest; yield break; }
            int cut = rest.Length - 1;
            while (cut > 1 && MeasureTextEx(font, rest[..cut], size, 0).X > width) cut--;
            int space = rest.LastIndexOf(' ', cut);
            int slash = rest.LastIndexOf('/', cut - 1);
            int at = space > cut / 2 ? space : slash > cut / 2 ? slash + 1 : cut;
            yield return rest[..at].TrimEnd();
            rest = rest[at..].TrimStart();
        }
    }
}
