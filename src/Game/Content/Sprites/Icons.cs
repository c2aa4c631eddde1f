/*
 * Paints the interface icons in code, one 64 px sprite for each call to Make, which picks the
 * drawing by name. A shape is a function giving a point's signed distance from an edge, negative
 * inside, and Painter.Fill colours the points inside it. Shapes combine by arithmetic: Min joins
 * two, Max keeps their overlap, Max with a negated shape cuts that shape out, and Abs(d) - w turns
 * an outline into a band 2w wide. Later fills cover earlier ones, so their order matters.
 * Coordinates start at the top left with y running down, and polygon corners are listed clockwise
 * on screen.
 */
using System.Numerics;
using Morvane.Platform.Rendering;
using Morvane.Platform.UI;

namespace Morvane.Game.Content.Sprites;

/// <summary>
/// Icons drawn on a 64 px square. Glyphs are white so a button or label tints them; the coin, stars and lock keep
/// their own colours because they mean the same thing on every screen.
/// </summary>
public static class Icons
{
    /// <summary>
    /// The drawings use fixed coordinates on this square, so changing the size alone would not
    /// scale them.
    /// </summary>
    public const int Size = 64;

    /// <summary>
    /// The names Make accepts. The list and the switch are kept in step by hand: a name added here
    /// without a case makes Make throw.
    /// </summary>
    public static readonly string[] Names =
    [
        "coin", "lock", "star", "star.empty", "arrow.left", "arrow.right", "arrow.up", "arrow.down", "pause", "info", "sound.on", "sound.off",
        "home", "restart", "skip", "video", "play", "close", "check", "timer", "paw", "bone", "drop", "share", "gear",
        "keyboard", "gamepad", "globe", "flag", "train", "warning", "replay",
    ];

    private static readonly Color W = Color.White;
    private static Vector2 V(float x, float y) => new(x, y);

    /// <summary>
    /// Matches the name exactly, case included, and throws ArgumentException for anything else,
    /// null too. Each call paints afresh and returns a new sprite, so callers that need an icon
    /// often should hold on to it.
    /// </summary>
    public static Sprite Make(string name)
    {
        var p = new Painter(Size, Size);
        switch (name)
        {
            case "coin": Coin(p); break;
            case "lock": Lock(p); break;
            case "star": Star(p, Color.FromHex("#FFD23F"), Color.FromHex("#E0A800"), filled: true); break;
            case "star.empty": Star(p, Color.FromHex("#C9CED6"), Color.FromHex("#8D949E"), filled: false); break;
            case "arrow.left": Arrow(p, -1, 0); break;
            case "arrow.right": Arrow(p, 1, 0); break;
            case "arrow.up": Arrow(p, 0, -1); break;
            case "arrow.down": Arrow(p, 0, 1); break;
            case "pause":
                // Two bars 12 wide with a gap of 8, centred on x 32. The first four numbers of
                // Fill bound the area painted, so they have to enclose the shape.
                p.Fill(16, 12, 28, 52, (x, y) => Painter.RoundRect(x, y, 16, 12, 28, 52, 4), W);
                p.Fill(36, 12, 48, 52, (x, y) => Painter.RoundRect(x, y, 36, 12, 48, 52, 4), W);
                break;
            case "info":
                // A band of half width 3.5 about radius 26, so the ring runs from 22.5 to 29.5.
                p.Fill(0, 0, Size, Size, (x, y) => MathF.Abs(Painter.Circle(x, y, 32, 32, 26)) - 3.5f, W);
                p.Fill(26, 14, 38, 26, (x, y) => Painter.Circle(x, y, 32, 20, 4.5f), W);
                p.Fill(26, 26, 38, 50, (x, y) => Painter.RoundRect(x, y, 28, 28, 36, 48, 3), W);
                break;
            case "sound.on": Speaker(p); Waves(p); break;
            case "sound.off":
                Speaker(p);
                // The cross takes the place of the waves, to the right of the speaker, whose shape
                // ends at x 32.
                p.Fill(36, 20, 60, 44, (x, y) => MathF.Min(Painter.Capsule(x, y, V(40, 24), V(56, 40), 3.5f), Painter.Capsule(x, y, V(56, 24), V(40, 40), 3.5f)), W);
                break;
            case "home":
                p.Fill(6, 6, 58, 34, (x, y) => Painter.Convex(x, y, [V(32, 8), V(58, 32), V(6, 32)]), W);
                // The door is cut down to y 57, one past the wall's foot at 56, so that no thin
                // strip is left across the threshold.
                p.Fill(12, 28, 52, 56, (x, y) => MathF.Max(Painter.RoundRect(x, y, 14, 28, 50, 56, 3), -Painter.RoundRect(x, y, 27, 38, 37, 57, 2)), W);
                break;
            case "restart":
                // The negated triangle, with a corner at the ring's centre, bites a gap out of the
                // upper right.
                p.Fill(0, 0, Size, Size, (x, y) => MathF.Max(MathF.Abs(Painter.Circle(x, y, 32, 34, 18)) - 4.5f, -Painter.Convex(x, y, [V(32, 34), V(34, 2), V(64, 20)])), W);
                // The arrowhead sits in that gap with its base at x 34, and its middle at y 17 is
                // close to the ring's top at 34 - 18 = 16.
                p.Fill(30, 4, 56, 30, (x, y) => Painter.Convex(x, y, [V(34, 6), V(54, 18), V(34, 28)]), W);
                break;
            case "replay":
                // The restart's turning arrow round a play sign: the run again.
                p.Fill(0, 0, Size, Size, (x, y) => MathF.Max(MathF.Abs(Painter.Circle(x, y, 32, 34, 23)) - 4f, -Painter.Convex(x, y, [V(32, 34), V(34, 0), V(64, 16)])), W);
                p.Fill(30, 0, 58, 28, (x, y) => Painter.Convex(x, y, [V(34, 1), V(55, 13), V(34, 25)]), W);
                // Taking 1 off the distance grows the triangle by 1 px. Its corners still stay
                // about 15 from the centre, clear of the ring's inner edge at 23 - 4 = 19.
                p.Fill(20, 20, 48, 48, (x, y) => Painter.Convex(x, y, [V(25, 22), V(45, 34), V(25, 46)]) - 1f, W);
                break;
            case "skip":
                // The two triangles overlap between x 28 and 36; both are white, so they merge
                // into one shape.
                p.Fill(8, 12, 40, 52, (x, y) => Painter.Convex(x, y, [V(10, 14), V(36, 32), V(10, 50)]), W);
                p.Fill(26, 12, 52, 52, (x, y) => Painter.Convex(x, y, [V(28, 14), V(50, 32), V(28, 50)]), W);
                p.Fill(48, 12, 58, 52, (x, y) => Painter.RoundRect(x, y, 50, 14, 56, 50, 2), W);
                break;
            case "video":
                p.Fill(4, 16, 46, 50, (x, y) => Painter.RoundRect(x, y, 6, 18, 44, 48, 6), W);
                p.Fill(42, 18, 62, 48, (x, y) => Painter.Convex(x, y, [V(44, 33), V(60, 20), V(60, 46)]), W);
                // Painted over the camera body in translucent dark, not cut out, so it has to come
                // after the body's fill.
                p.Fill(16, 24, 34, 42, (x, y) => Painter.Convex(x, y, [V(19, 25), V(32, 33), V(19, 41)]), new Color(0.1f, 0.1f, 0.15f, 0.55f));
                break;
            case "play":
                // Taking 2 off pushes each edge out by 2 px, moving the left side from x 18 to 16.
                p.Fill(14, 8, 56, 56, (x, y) => Painter.Convex(x, y, [V(18, 10), V(54, 32), V(18, 54)]) - 2f, W);
                break;
            case "close":
                p.Fill(8, 8, 56, 56, (x, y) => MathF.Min(Painter.Capsule(x, y, V(16, 16), V(48, 48), 5), Painter.Capsule(x, y, V(48, 16), V(16, 48), 5)), W);
                break;
            case "check":
                // Both strokes share the end point (26, 48), so the corner of the tick is round
                // and has no gap.
                p.Fill(6, 10, 60, 54, (x, y) => MathF.Min(Painter.Capsule(x, y, V(12, 34), V(26, 48), 5.5f), Painter.Capsule(x, y, V(26, 48), V(52, 16), 5.5f)), W);
                break;
            case "timer":
                // The ring's outer top is at 36 - 22 - 4 = 10, exactly where the button drawn next
                // ends.
                p.Fill(0, 0, Size, Size, (x, y) => MathF.Abs(Painter.Circle(x, y, 32, 36, 22)) - 4f, W);
                p.Fill(26, 2, 38, 12, (x, y) => Painter.RoundRect(x, y, 26, 4, 38, 10, 2), W);
                p.Fill(20, 20, 44, 44, (x, y) => MathF.Min(Painter.Capsule(x, y, V(32, 36), V(32, 22), 3), Painter.Capsule(x, y, V(32, 36), V(41, 41), 3)), W);
                break;
            case "paw": Paw(p, W); break;
            case "bone": Bone(p, W); break;
            case "drop":
                // a drop of water with a glint in it
                p.Fill(8, 2, 56, 62, (x, y) => MathF.Max(
                    MathF.Min(Painter.Circle(x, y, 32, 42, 17), Painter.Convex(x, y, [V(16, 38), V(30, 4), V(48, 38)])),
                    -MathF.Min(Painter.Circle(x, y, 32, 47, 7), Painter.Convex(x, y, [V(25, 45), V(34, 24), V(39, 45)]))), W);
                break;
            case "share":
                // Three linked dots: one on the left handing out to two on the right.
                p.Fill(0, 0, Size, Size, (x, y) => MathF.Min(
                    MathF.Min(Painter.Capsule(x, y, V(17, 32), V(46, 15), 3.5f), Painter.Capsule(x, y, V(17, 32), V(46, 49), 3.5f)),
                    MathF.Min(Painter.Circle(x, y, 17, 32, 9), MathF.Min(Painter.Circle(x, y, 46, 15, 9), Painter.Circle(x, y, 46, 49, 9)))), W);
                break;
            case "gear":
                // Eight teeth round a ring, the usual sign for options.
                p.Fill(0, 0, Size, Size, (x, y) =>
                {
                    // Polar form about the centre: r is compared with an outer radius that depends
                    // on the angle.
                    float dx = x - 32, dy = y - 32, r = MathF.Sqrt(dx * dx + dy * dy);
                    // The cosine of eight times the angle peaks eight times in a turn, and near
                    // each peak the rim moves out from 20 to 27. Straight right the angle is 0 and
                    // the cosine 1, so a point at radius 26 is inside a tooth; at 22.5° the cosine
                    // is -1 and the same radius is outside.
                    float teeth = MathF.Cos(MathF.Atan2(dy, dx) * 8f) > 0.25f ? 27f : 20f;
                    // Inside means below the rim and beyond 8.5, which leaves the round hole in
                    // the middle.
                    return MathF.Max(r - teeth, 8.5f - r);
                }, W);
                break;
            case "keyboard":
                // A board with two rows of keys and a space bar cut out of it; big holes, so it still reads small.
                p.Fill(0, 10, 64, 56, (x, y) =>
                {
                    float body = Painter.RoundRect(x, y, 2, 12, 62, 54, 7);
                    // Starts at the largest float so that the first key replaces it in the Min.
                    float keys = float.MaxValue;
                    for (int i = 0; i < 4; i++)
                    {
                        // Keys start at x 9, 21.5, 34 and 46.5. Each is 8 wide, so the last ends
                        // at 54.5, inside the board's edge at 62.
                        float kx = 9 + i * 12.5f;
                        keys = MathF.Min(keys, MathF.Min(Painter.RoundRect(x, y, kx, 19, kx + 8, 27, 1.5f), Painter.RoundRect(x, y, kx, 31, kx + 8, 38, 1.5f)));
                    }
                    keys = MathF.Min(keys, Painter.RoundRect(x, y, 17, 42, 47, 48, 2));
                    return MathF.Max(body, -keys);
                }, W);
                break;
            case "gamepad":
                // A pad's body with its two grips; the d-pad and two face buttons are cut out.
                p.Fill(0, 10, 64, 56, (x, y) =>
                {
                    float body = MathF.Min(Painter.RoundRect(x, y, 10, 16, 54, 40, 11),
                        MathF.Min(Painter.Capsule(x, y, V(17, 28), V(11, 48), 8), Painter.Capsule(x, y, V(47, 28), V(53, 48), 8)));
                    // Both arms are centred on (21, 27.5), so they form an even plus sign.
                    float cross = MathF.Min(Painter.RoundRect(x, y, 14, 25, 28, 30, 1), Painter.RoundRect(x, y, 18.5f, 20.5f, 23.5f, 34.5f, 1));
                    float face = MathF.Min(Painter.Circle(x, y, 41, 24, 3.6f), Painter.Circle(x, y, 48, 31, 3.6f));
                    return MathF.Max(body, -MathF.Min(cross, face));
                }, W);
                break;
            case "globe":
                // A ring with its equator and a meridian's two arcs, the sign for languages.
                p.Fill(0, 0, Size, Size, (x, y) =>
                {
                    float ring = MathF.Abs(Painter.Circle(x, y, 32, 32, 25)) - 3.5f;
                    // Negative within the globe's circle; taking Max with it trims the lines below
                    // so that none pokes out past the ring.
                    float inside = Painter.Circle(x, y, 32, 32, 25);
                    float equator = MathF.Max(MathF.Abs(y - 32) - 2.5f, inside);
                    // Scales the ellipse with half axes 11 and 25 to a unit circle, so its outline
                    // is where the length is 1.
                    float dx = (x - 32) / 11f, dy = (y - 32) / 25f;
                    // Multiplying by 11 turns the scaled gap back into pixels at the equator, so
                    // the line is 5 px wide there. It widens towards the poles, where one scaled
                    // unit spans 25 px.
                    float meridian = MathF.Max(MathF.Abs(MathF.Sqrt(dx * dx + dy * dy) - 1f) * 11f - 2.5f, inside);
                    float middle = MathF.Max(MathF.Abs(x - 32) - 2.5f, inside);
                    return MathF.Min(MathF.Min(ring, equator), MathF.Min(meridian, middle));
                }, W);
                break;
            case "flag":
                // A finish flag on its pole: the cloth chequered by holes, so it reads at any tint.
                p.Fill(0, 0, Size, Size, (x, y) =>
                {
                    float pole = Painter.Capsule(x, y, V(14, 8), V(14, 58), 3.5f);
                    float cloth = Painter.RoundRect(x, y, 17, 8, 56, 36, 2);
                    // Cells of 6.5 by 7 divide the 39 by 28 cloth into six columns and four rows.
                    int cx = (int)MathF.Floor((x - 17) / 6.5f), cy = (int)MathF.Floor((y - 8) / 7f);
                    // Cells with an odd column and row sum are holes: (20, 10) is in cell (0, 0)
                    // and stays cloth, while (25, 10) is in cell (1, 0) and is left out.
                    bool hole = x > 17 && x < 56 && y > 8 && y < 36 && ((cx + cy) & 1) == 1;
                    // Raising the distance to at least 1 puts a hole's points outside the shape.
                    // The pole is joined afterwards, so a hole cannot eat into it.
                    return MathF.Min(pole, hole ? MathF.Max(cloth, 1f) : cloth);
                }, W);
                break;
            case "train":
                // A locomotive seen from the front: its body, the two windows and lamps cut out, the wheels below.
                p.Fill(0, 0, Size, Size, (x, y) =>
                {
                    float body = Painter.RoundRect(x, y, 12, 6, 52, 50, 9);
                    float windows = MathF.Min(Painter.RoundRect(x, y, 17, 12, 30, 26, 2), Painter.RoundRect(x, y, 34, 12, 47, 26, 2));
                    float lamps = MathF.Min(Painter.Circle(x, y, 21, 40, 4), Painter.Circle(x, y, 43, 40, 4));
                    float wheels = MathF.Min(Painter.Capsule(x, y, V(20, 56), V(14, 62), 3f), Painter.Capsule(x, y, V(44, 56), V(50, 62), 3f));
                    // The wheels are joined after the cut, so only the body loses the windows and
                    // lamps.
                    return MathF.Min(MathF.Max(body, -MathF.Min(windows, lamps)), wheels);
                }, W);
                break;
            case "warning":
                // A warning triangle with its exclamation mark cut out.
                p.Fill(0, 0, Size, Size, (x, y) =>
                {
                    float tri = Painter.Convex(x, y, [V(32, 5), V(61, 57), V(3, 57)]) - 2f;
                    // The bar ends at 38 + 3.5 = 41.5 and the dot starts at 48 - 4 = 44, which
                    // leaves a gap of 2.5 px between them.
                    float mark = MathF.Min(Painter.Capsule(x, y, V(32, 22), V(32, 38), 3.5f), Painter.Circle(x, y, 32, 48, 4f));
                    return MathF.Max(tri, -mark);
                }, W);
                break;
            default: throw new ArgumentException("No icon called '" + name + "'", nameof(name));
        }
        return new Sprite("icon." + name, p.ToImage("icon." + name));
    }

    /// <summary>
    /// Builds the coin from the back forwards: rim, gold face, inner ring, then a paw.
    /// </summary>
    private static void Coin(Painter p)
    {
        var gold = Color.FromHex("#FFC83D"); var rim = Color.FromHex("#E09A00"); var shine = Color.FromHex("#FFE89A");
        p.Fill(0, 0, Size, Size, (x, y) => Painter.Circle(x, y, 32, 33, 28), rim);
        // The face is smaller than the rim disc and sits 2 higher, so both tops meet at y 5 while
        // 4 px of rim show at the bottom, like a thick edge. The colour runs from shine at y 5 to
        // full gold at y 45.
        p.Fill(0, 0, Size, Size, (x, y) => Painter.Circle(x, y, 32, 31, 26), (x, y) => Color.Lerp(shine, gold, (y - 5) / 40f));
        p.Fill(0, 0, Size, Size, (x, y) => MathF.Abs(Painter.Circle(x, y, 32, 31, 19)) - 1.5f, rim);
        // Half size, and centred on the face at y 31, not on the middle of the canvas.
        Paw(p, rim, 0.5f, new Vector2(32, 31));
    }

    private static void Lock(Painter p)
    {
        var body = Color.FromHex("#F4B942"); var dark = Color.FromHex("#9A6A12"); var steel = Color.FromHex("#C9CED6");
        // Taking Max with y - 30 drops the ring below y 30 and leaves the arch of the shackle.
        p.Fill(12, 4, 52, 34, (x, y) => MathF.Max(MathF.Abs(Painter.Circle(x, y, 32, 26, 13)) - 4f, y - 30), steel);
        // The legs carry on the arch's ends: its left side is 32 - 13 ± 4, so 15 to 23. They run
        // down to 34 and the body, painted next from y 30, hides their feet.
        p.Fill(14, 26, 50, 34, (x, y) => MathF.Min(Painter.RoundRect(x, y, 15, 20, 23, 34, 2), Painter.RoundRect(x, y, 41, 20, 49, 34, 2)), steel);
        p.Fill(8, 28, 56, 60, (x, y) => Painter.RoundRect(x, y, 10, 30, 54, 60, 7), body);
        p.Fill(24, 36, 40, 56, (x, y) => MathF.Min(Painter.Circle(x, y, 32, 42, 5), Painter.RoundRect(x, y, 30, 42, 34, 53, 1.5f)), dark);
    }

    /// <summary>
    /// Writes ten corners into pts, which needs room for them all: tips at even places and notches
    /// at odd ones, 36° apart.
    /// </summary>
    private static void StarPoints(Span<Vector2> pts, Vector2 c, float outer, float inner)
    {
        for (int i = 0; i < 10; i++)
        {
            // Starts at -90°, which points up because y runs down. With centre (32, 34) and outer
            // radius 30, the first tip lands on (32, 4).
            float a = -MathF.PI / 2 + i * MathF.PI / 5;
            float r = i % 2 == 0 ? outer : inner;
            pts[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
    }

    /// <summary>A five-point star as the union of five convex kites around the centre.</summary>
    private static float StarSdf(float x, float y, Vector2[] pts, Vector2 c)
    {
        float d = float.MaxValue;
        // Taken once before the loop and refilled for each kite, so the stack does not grow with
        // the passes.
        Span<Vector2> kite = stackalloc Vector2[4];
        for (int i = 0; i < 5; i++)
        {
            // Each kite joins the centre, the notch before a tip, the tip and the notch after it.
            // Adding 9 modulo 10 steps back one place with wrap-around, so tip 0 uses notch 9. A
            // whole star is not convex, which is why it is split.
            kite[0] = c; kite[1] = pts[(i * 2 + 9) % 10]; kite[2] = pts[i * 2]; kite[3] = pts[i * 2 + 1];
            d = MathF.Min(d, Painter.Convex(x, y, kite));
        }
        return d;
    }

    private static void Star(Painter p, Color fill, Color edge, bool filled)
    {
        // The centre is 2 px low because a star reaches further up than down: its tips run from y
        // 4 to about 58.
        var c = new Vector2(32, 34);
        // Arrays rather than spans, since the lambdas below capture them and a lambda cannot
        // capture a span.
        var outer = new Vector2[10]; var inner = new Vector2[10];
        StarPoints(outer, c, 30, 13);
        StarPoints(inner, c, 23, 10);
        p.Fill(0, 0, Size, Size, (x, y) => StarSdf(x, y, outer, c), edge);
        // The smaller star leaves a border of the edge colour, 7 px at the tips and 3 at the
        // notches. The hollow one lays translucent white over that edge colour, so it shows as a
        // paler grey, not as a hole.
        if (filled) p.Fill(0, 0, Size, Size, (x, y) => StarSdf(x, y, inner, c), fill);
        else p.Fill(0, 0, Size, Size, (x, y) => StarSdf(x, y, inner, c), new Color(1, 1, 1, 0.35f));
    }

    /// <summary>
    /// Takes a direction with one of dx and dy set; dx is tested first, and what is neither left,
    /// right nor up comes out pointing down.
    /// </summary>
    private static void Arrow(Painter p, int dx, int dy)
    {
        // built pointing right, then turned by swapping axes
        Vector2 R(float x, float y) => dx > 0 ? V(x, y) : dx < 0 ? V(64 - x, y) : dy < 0 ? V(y, 64 - x) : V(y, x);
        // The points are turned once here, not for each pixel. For the up arrow the tip (54, 32)
        // becomes (32, 64 - 54) = (32, 10).
        var tip = R(54, 32); var back = R(12, 32); var h1 = R(36, 14); var h2 = R(36, 50);
        p.Fill(0, 0, Size, Size, (x, y) => MathF.Min(Painter.Capsule(x, y, back, tip, 5.5f),
            MathF.Min(Painter.Capsule(x, y, h1, tip, 5.5f), Painter.Capsule(x, y, h2, tip, 5.5f))), W);
    }

    /// <summary>
    /// Keeps to the left of x 36, leaving the right side for the waves or the cross.
    /// </summary>
    private static void Speaker(Painter p)
    {
        p.Fill(6, 10, 36, 54, (x, y) => MathF.Min(Painter.RoundRect(x, y, 8, 24, 20, 40, 2), Painter.Convex(x, y, [V(14, 24), V(32, 10), V(32, 54), V(14, 40)])), W);
    }

    private static void Waves(Painter p)
    {
        p.Fill(32, 8, 62, 56, (x, y) =>
        {
            // Two rings about (30, 32), near the speaker's mouth, each 6 px wide.
            float a = MathF.Abs(Painter.Circle(x, y, 30, 32, 12)) - 3f;
            float b = MathF.Abs(Painter.Circle(x, y, 30, 32, 22)) - 3f;
            // The second term keeps only points right of a line that bends outwards: from x 38 at
            // mid height to x 42 at 20 px above or below it. That turns the rings into arcs.
            return MathF.Max(MathF.Min(a, b), 38 - x + MathF.Abs(y - 32) * 0.2f);
        }, W);
    }

    /// <summary>A paw: a pad and four toes, scaled about <paramref name="at"/>.</summary>
    public static void Paw(Painter p, Color c, float scale = 1f, Vector2? at = null)
    {
        // The centre is nullable because a default argument has to be a constant, which this
        // vector is not.
        var o = at ?? new Vector2(32, 32);
        // Maps a point of the 64 px design to the canvas: at half size about (32, 31), the pad's
        // (32, 42) lands on (32, 36). Radii are scaled separately below.
        Vector2 P(float x, float y) => o + new Vector2(x - 32, y - 32) * scale;
        var pad = P(32, 42);
        // Covers the painter's whole canvas instead of Size, so the paw can be drawn on other
        // canvas sizes.
        p.Fill(0, 0, p.Width, p.Height, (x, y) =>
        {
            var q = new Vector2(x, y) - pad;
            // Dividing x by 1.15 stretches the pad sideways, to about 15 px either side against 13
            // up and down at full scale.
            float d = new Vector2(q.X / 1.15f, q.Y).Length() - 13 * scale;
            d = MathF.Min(d, Painter.Circle(x, y, P(14, 28).X, P(14, 28).Y, 6.5f * scale));
            d = MathF.Min(d, Painter.Circle(x, y, P(25, 16).X, P(25, 16).Y, 7f * scale));
            d = MathF.Min(d, Painter.Circle(x, y, P(39, 16).X, P(39, 16).Y, 7f * scale));
            d = MathF.Min(d, Painter.Circle(x, y, P(50, 28).X, P(50, 28).Y, 6.5f * scale));
            return d;
        }, c);
    }

    /// <summary>
    /// Draws at fixed coordinates with no scale or position, so it fits a 64 px canvas.
    /// </summary>
    public static void Bone(Painter p, Color c)
    {
        p.Fill(0, 0, Size, Size, (x, y) =>
        {
            float d = Painter.Capsule(x, y, V(18, 46), V(46, 18), 6);
            // Two round knobs at each end of the shaft. The second pair mirrors the first through
            // the centre: (12, 44) answers to (52, 20), and (20, 52) to (44, 12).
            d = MathF.Min(d, Painter.Circle(x, y, 12, 44, 7)); d = MathF.Min(d, Painter.Circle(x, y, 20, 52, 7));
            d = MathF.Min(d, Painter.Circle(x, y, 44, 12, 7)); d = MathF.Min(d, Painter.Circle(x, y, 52, 20, 7));
            return d;
        }, c);
    }
}
