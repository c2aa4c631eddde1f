/*
 * Paints the small landscape picture for a level tile from a table that gives each level a ground
 * colour and a set of feature flags. Make looks up the level's theme, lays down sky, hills and
 * ground, hands over to Features for the scenery, then adds rain and cuts the rounded corners.
 * Nothing is sorted by depth: later fills cover earlier ones, so the order of the calls decides
 * what stands in front. Shapes are functions of x and y that are negative inside, so Min joins two
 * shapes and Max with a negated one cuts a hole. The four numbers before a shape bound the painted
 * area and must leave room for it, and y grows downwards.
 */
using System.Numerics;
using Morvane.Game.Content.Models;
using Morvane.Platform.Rendering;
using Morvane.Platform.UI;

namespace Morvane.Game.Content.Sprites;

/// <summary>What a level's thumbnail shows: its ground, its sky and a few things that make it recognisable.</summary>
[Flags]
public enum TileFeature
{
    /// <summary>
    /// Each value is its own bit, so a theme can combine them with |. A new feature needs the next
    /// unused power of two; 268435456 is bit 28. Adding a flag draws nothing until Features or Make
    /// tests for it.
    /// </summary>
    None = 0, Night = 1, Road = 2, Path = 4, Water = 8, Rail = 16, Trees = 32, Pines = 64, Houses = 128, Barn = 256,
    Fire = 512, Snow = 1024, Sea = 2048, Ferris = 4096, Windmill = 8192, Gorge = 16384, Stalls = 32768, Lighthouse = 65536,
    Train = 131072, Tents = 262144, Rain = 524288, Finish = 1048576, Crane = 2097152, Neon = 4194304, Palms = 8388608,
    Kennel = 16777216, Ball = 33554432, Fence = 67108864, Lamps = 134217728, Fountain = 268435456,
}

/// <summary>A level's thumbnail look; <see cref="TitleKey"/> names its title in the language tables.</summary>
public readonly record struct TileTheme(string TitleKey, Color Ground, TileFeature Features);

/// <summary>Thumbnails for the thirty level tiles: small illustrations in each level's own colours, with rounded corners.</summary>
public static class LevelTiles
{
    /// <summary>
    /// Size and corner radius in pixels. Many shapes use fixed x positions that assume a width of
    /// 160, so changing Width alone does not rescale the picture.
    /// </summary>
    public const int Width = 160, Height = 112, Radius = 16;

    private static Color H(string s) => Color.FromHex(s);
    /// <summary>
    /// Static fields are initialised in textual order, so these colours must stay above Themes,
    /// which copies them; below it, the themes would receive default colours.
    /// </summary>
    private static readonly Color Grass = Palettes.Day.Grass, Sand = Palettes.Day.Sand, Gravel = H("#A39E93"), Cobble = H("#B9A58C"), Concrete = H("#9AA0A6");

    /// <summary>
    /// The position in the array is the level number, so entry 7 must be the theme of level 7 and
    /// carry its title key. Inserting or reordering entries shifts the pictures of the levels after
    /// them.
    /// </summary>
    public static readonly TileTheme[] Themes =
    [
        new("level.0.name", Grass, TileFeature.Houses | TileFeature.Kennel | TileFeature.Fire | TileFeature.Fence),
        new("level.1.name", Grass, TileFeature.Path | TileFeature.Trees | TileFeature.Windmill),
        new("level.2.name", H("#24452E"), TileFeature.Night | TileFeature.Road | TileFeature.Houses | TileFeature.Lamps),
        new("level.3.name", Grass, TileFeature.Road | TileFeature.Rail | TileFeature.Train),
        new("level.4.name", H("#8FA36A"), TileFeature.Gorge | TileFeature.Pines),
        new("level.5.name", H("#A8C66C"), TileFeature.Path | TileFeature.Barn | TileFeature.Windmill),
        new("level.6.name", Cobble, TileFeature.Stalls | TileFeature.Houses | TileFeature.Water),
        new("level.7.name", Grass, TileFeature.Path | TileFeature.Water | TileFeature.Trees),
        new("level.8.name", H("#3A3F4B"), TileFeature.Night | TileFeature.Neon | TileFeature.Water),
        new("level.9.name", H("#9CC77A"), TileFeature.Rail | TileFeature.Train | TileFeature.Houses),
        new("level.10.name", Sand, TileFeature.Sea | TileFeature.Lighthouse | TileFeature.Pines),
        new("level.11.name", H("#2F4A3A"), TileFeature.Night | TileFeature.Rain | TileFeature.Road | TileFeature.Water),
        new("level.12.name", H("#9CC77A"), TileFeature.Rail | TileFeature.Windmill | TileFeature.Train),
        new("level.13.name", H("#C9B79C"), TileFeature.Ferris | TileFeature.Stalls | TileFeature.Fire),
        new("level.14.name", Grass, TileFeature.Road | TileFeature.Rail | TileFeature.Houses | TileFeature.Water),
        new("level.15.name", H("#8BD17C"), TileFeature.Trees | TileFeature.Ball | TileFeature.Fence),
        new("level.16.name", H("#6DB362"), TileFeature.Water | TileFeature.Pines | TileFeature.Path),
        new("level.17.name", Gravel, TileFeature.Crane | TileFeature.Path),
        new("level.18.name", H("#24452E"), TileFeature.Night | TileFeature.Trees | TileFeature.Path | TileFeature.Kennel),
        new("level.19.name", H("#A8C66C"), TileFeature.Barn | TileFeature.Houses | TileFeature.Windmill),
        new("level.20.name", Grass, TileFeature.Finish | TileFeature.Trees | TileFeature.Path),
        new("level.21.name", H("#C7B299"), TileFeature.Stalls | TileFeature.Fountain),
        new("level.22.name", Sand, TileFeature.Sea | TileFeature.Path),
        new("level.23.name", Gravel, TileFeature.Rail | TileFeature.Train | TileFeature.Houses),
        new("level.24.name", H("#24452E"), TileFeature.Night | TileFeature.Tents | TileFeature.Fire | TileFeature.Trees),
        new("level.25.name", Grass, TileFeature.Sea | TileFeature.Trees | TileFeature.Houses),
        new("level.26.name", Sand, TileFeature.Sea | TileFeature.Palms | TileFeature.Finish),
        new("level.27.name", Gravel, TileFeature.Crane | TileFeature.Water),
        new("level.28.name", Palettes.Day.Snow, TileFeature.Snow | TileFeature.Pines | TileFeature.Houses | TileFeature.Rail),
        new("level.29.name", Grass, TileFeature.Water | TileFeature.Fire | TileFeature.Rail | TileFeature.Houses | TileFeature.Stalls),
    ];

    /// <summary>
    /// Paints a new image on each call. The level indexes Themes directly, so a value outside 0 to
    /// 29 throws IndexOutOfRangeException.
    /// </summary>
    public static Sprite Make(int level)
    {
        var t = Themes[level];
        bool night = t.Features.HasFlag(TileFeature.Night);
        var p = new Painter(Width, Height);
        // 112 * 0.52 puts the horizon at y = 58.24, and nearly all scenery is placed relative to
        // it.
        float horizon = Height * 0.52f;
        var skyTop = night ? H("#0B1226") : H("#6EC3F5");
        var skyLow = night ? Palettes.Night.Sky : H("#CDEBFF");
        // The sky runs 2 pixels past the horizon so that the ground painted later overlaps it and
        // no gap shows at the fractional edge.
        p.Fill(0, 0, Width, horizon + 2, (x, y) => y - horizon - 2, (x, y) => Color.Lerp(skyTop, skyLow, y / horizon));
        if (night && t.Features.HasFlag(TileFeature.Rain))
        {
            // a storm: heavy clouds instead of the moon
            foreach (var (cx, cy) in new[] { (30f, 16f), (80f, 10f), (130f, 18f), (55f, 30f), (110f, 32f) })
                p.Fill(cx - 30, cy - 16, cx + 30, cy + 16, (x, y) => MathF.Min(Painter.Circle(x, y, cx - 10, cy + 2, 12), Painter.Circle(x, y, cx + 8, cy - 2, 15)), H("#3A4257"));
            // Two strokes that share the point (94, 40) form the kink of the lightning bolt.
            p.Fill(88, 20, 110, 60, (x, y) => MathF.Min(Painter.Capsule(x, y, new(102, 22), new(94, 40), 1.4f), Painter.Capsule(x, y, new(94, 40), new(100, 56), 1.4f)), H("#FFF3B0"));
        }
        else if (night)
        {
            // Cutting a disc of radius 10, shifted right and up, out of one of radius 11 leaves a
            // crescent.
            p.Fill(110, 8, 140, 38, (x, y) => MathF.Max(Painter.Circle(x, y, 124, 22, 11), -Painter.Circle(x, y, 130, 18, 10)), H("#FFF3C4"));
            // The seed comes from the level alone, so a night tile shows the same stars on every
            // run while different levels get different skies. Level 2 starts from 2 * 7919 + 13 =
            // 15851.
            uint seed = (uint)(level * 7919 + 13);
            for (int i = 0; i < 14; i++)
            {
                // A linear congruential step that relies on uint wrap-around. The low bits of such
                // a generator repeat quickly, so the lowest 8 are dropped before the remainder is
                // taken, giving x from 0 to 159.
                seed = seed * 1664525 + 1013904223; float sx = (seed >> 8) % Width;
                // horizon - 10 is cut to 48, so star centres have y from 0 to 47 and stay clear of
                // the horizon.
                seed = seed * 1664525 + 1013904223; float sy = (seed >> 8) % (uint)(horizon - 10);
                p.Fill(sx - 2, sy - 2, sx + 2, sy + 2, (x, y) => Painter.Circle(x, y, sx, sy, 0.9f), new Color(1, 1, 1, 0.85f));
            }
        }
        else if (!t.Features.HasFlag(TileFeature.Rain))
        {
            // Only reached by day without Rain; a rainy day theme would keep the plain sky, with
            // neither sun nor clouds.
            p.Fill(112, 6, 148, 42, (x, y) => Painter.Circle(x, y, 130, 22, 12), H("#FFE066"));
            Cloud(p, 30, 20); Cloud(p, 80, 30);
        }
        var hill = t.Features.HasFlag(TileFeature.Snow) ? H("#C9D6E3") : MeshBuilder.Shade(t.Ground, night ? 0.7f : 0.85f);
        // Two large discs centred below the horizon show only their tops: the left one rises 46 -
        // 30 = 16 pixels above it, the right one 52 - 40 = 12. The ground then covers their lower
        // edge.
        p.Fill(0, horizon - 24, Width, horizon + 2, (x, y) => MathF.Min(Painter.Circle(x, y, 40, horizon + 30, 46), Painter.Circle(x, y, 125, horizon + 40, 52)), hill);
        var ground = night ? MeshBuilder.Shade(t.Ground, 0.75f) : t.Ground;
        // The blend runs from the shaded colour at the horizon to the full ground colour at the
        // bottom edge, which gives the flat area some depth.
        p.Fill(0, horizon, Width, Height, (x, y) => horizon - y, (x, y) => Color.Lerp(MeshBuilder.Shade(ground, 0.9f), ground, (y - horizon) / (Height - horizon)));
        Features(p, t, horizon, night);
        if (t.Features.HasFlag(TileFeature.Rain))
            for (int i = 0; i < 24; i++)
            {
                // Fixed strides scatter the drops without a random source. For i = 5, x is 185 %
                // 160 = 25 and y is 115 % 112 = 3. As 37 shares no factor with 160, nor 23 with
                // 112, no two of the 24 drops share a column or a starting row.
                float rx = (i * 37) % Width, ry = (i * 23) % Height;
                p.Fill(rx - 4, ry, rx + 4, ry + 10, (x, y) => Painter.Capsule(x, y, new Vector2(rx + 3, ry), new Vector2(rx, ry + 9), 0.6f), new Color(0.75f, 0.85f, 1f, 0.6f));
            }
        // Must come after all painting, the rain included, or later fills would colour the cut
        // corners again.
        p.Mask((x, y) => Painter.RoundRect(x, y, 0, 0, Width, Height, Radius));
        // The invariant culture keeps the name, such as "tile.7", independent of the system
        // language; image and sprite share it.
        string name = "tile." + level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return new Sprite(name, p.ToImage(name));
    }

    /// <summary>
    /// The three discs are joined into one shape and filled once. With translucent white, separate
    /// fills would show brighter patches where the discs overlap.
    /// </summary>
    private static void Cloud(Painter p, float cx, float cy) =>
        p.Fill(cx - 22, cy - 12, cx + 22, cy + 10, (x, y) => MathF.Min(Painter.Circle(x, y, cx - 8, cy + 2, 7), MathF.Min(Painter.Circle(x, y, cx + 2, cy - 3, 9), Painter.Circle(x, y, cx + 12, cy + 2, 7))), new Color(1, 1, 1, 0.9f));

    /// <summary>
    /// Paints from the ground up: gorge, water, road and rails first, then the things that stand on
    /// them, and the paw badge last. Moving a block changes what it hides. hz is the horizon's y.
    /// </summary>
    private static void Features(Painter p, TileTheme t, float hz, bool night)
    {
        var f = t.Features;
        var win = night ? H("#FFE8A3") : H("#BFE3F2");
        if (f.HasFlag(TileFeature.Gorge))
        {
            // The gorge narrows from 64 pixels at the horizon to 24 at the bottom. The corners at
            // Height + 2 lie outside the image, so no lower edge shows.
            p.Fill(40, hz - 2, 120, Height, (x, y) => Painter.Convex(x, y, [new(48, hz), new(112, hz), new(92, Height + 2), new(68, Height + 2)]), H("#5B4B3A"));
            p.Fill(60, Height - 20, 100, Height, (x, y) => Painter.Convex(x, y, [new(70, Height - 14), new(90, Height - 14), new(94, Height + 2), new(66, Height + 2)]), Palettes.Day.Water);
            p.Fill(0, 10, Width, hz + 20, (x, y) => Painter.Capsule(x, y, new Vector2(10, hz - 8), new Vector2(150, hz + 14), 0.9f), H("#2B2D33"));
        }
        // The shore slants from x = 70 at the horizon to x = 100 at the bottom. Where (x + y) % 14
        // is below 2 the water is blended 60 % towards a lighter blue, giving diagonal wave lines;
        // the point (100, 68) lies on one, since 168 % 14 = 0.
        if (f.HasFlag(TileFeature.Sea))
            p.Fill(0, hz, Width, Height, (x, y) => Painter.Convex(x, y, [new(70, hz), new(Width + 2, hz), new(Width + 2, Height + 2), new(100, Height + 2)]),
                (x, y) => Color.Lerp(night ? Palettes.Night.Water : Palettes.Day.Water, H("#7FD1F0"), ((x + y) % 14) < 2 ? 0.6f : 0f));
        // Sea takes precedence, so a theme with both flags gets no stream. The band is 10 pixels
        // high and its middle swings by 3, so it spans hz + 15 to hz + 31; a larger swing needs a
        // taller box.
        if (f.HasFlag(TileFeature.Water) && !f.HasFlag(TileFeature.Sea))
            p.Fill(0, hz + 14, Width, hz + 32, (x, y) => MathF.Abs(y - (hz + 23 + MathF.Sin(x * 0.08f) * 3)) - 5, night ? Palettes.Night.Water : Palettes.Day.Water);
        if (f.HasFlag(TileFeature.Road) || f.HasFlag(TileFeature.Path))
        {
            // Road wins when a theme has both Road and Path, and Snow changes the colour of a path
            // only.
            var c = f.HasFlag(TileFeature.Road) ? (night ? Palettes.Night.Road : Palettes.Day.Road) : (f.HasFlag(TileFeature.Snow) ? H("#E1E6EE") : Palettes.Day.Sand);
            p.Fill(40, hz, 120, Height, (x, y) => Painter.Convex(x, y, [new(76, hz), new(84, hz), new(112, Height + 2), new(48, Height + 2)]), c);
            // The dashes widen from 1.2 to 2.7 pixels towards the viewer. The shape function reads
            // the loop variable i itself, so the widths hold only while Fill evaluates it before
            // returning.
            if (f.HasFlag(TileFeature.Road))
                for (int i = 0; i < 4; i++) { float y0 = hz + 6 + i * 13; p.Fill(76, y0, 84, y0 + 6, (x, y) => Painter.RoundRect(x, y, 79.4f, y0, 80.6f + i * 0.5f, y0 + 6, 0.5f), H("#F2F2F2")); }
        }
        if (f.HasFlag(TileFeature.Rail))
        {
            float ry = hz + 30;
            p.Fill(0, ry - 6, Width, ry + 6, (x, y) => MathF.Abs(y - ry) - 4, H("#8C8178"));
            // xs gives each shape function its own copy; x0 is a single variable shared by the
            // whole loop. A sleeper 3 pixels wide starts every 7 pixels, and the rails are painted
            // over them afterwards.
            for (int x0 = 2; x0 < Width; x0 += 7) { int xs = x0; p.Fill(xs, ry - 5, xs + 3, ry + 5, (x, y) => Painter.RoundRect(x, y, xs, ry - 4.5f, xs + 3, ry + 4.5f, 0.5f), H("#5B4332")); }
            p.Fill(0, ry - 4, Width, ry - 1, (x, y) => MathF.Abs(y - (ry - 2.5f)) - 0.8f, H("#D0D4DA"));
            p.Fill(0, ry + 1, Width, ry + 4, (x, y) => MathF.Abs(y - (ry + 2.5f)) - 0.8f, H("#D0D4DA"));
            // Nested under Rail because the train is placed from the track's ry; Train without
            // Rail draws nothing.
            if (f.HasFlag(TileFeature.Train))
            {
                p.Fill(90, ry - 22, 160, ry, (x, y) => Painter.RoundRect(x, y, 96, ry - 20, 128, ry - 2, 3), H("#C0392B"));
                // The wagon's shape extends to x = 170, past the image edge, so the train seems to
                // continue out of the picture.
                p.Fill(126, ry - 20, 160, ry, (x, y) => Painter.RoundRect(x, y, 131, ry - 17, 170, ry - 2, 3), H("#8D6E63"));
                p.Fill(96, ry - 18, 126, ry - 10, (x, y) => Painter.RoundRect(x, y, 100, ry - 17, 108, ry - 11, 1), win);
            }
        }
        if (f.HasFlag(TileFeature.Trees)) { Tree(p, 16, hz + 8, night); Tree(p, 142, hz + 12, night); }
        if (f.HasFlag(TileFeature.Pines)) { Pine(p, 14, hz + 10, f.HasFlag(TileFeature.Snow)); Pine(p, 30, hz + 4, f.HasFlag(TileFeature.Snow)); Pine(p, 146, hz + 8, f.HasFlag(TileFeature.Snow)); }
        if (f.HasFlag(TileFeature.Palms)) { Palm(p, 20, hz + 20); Palm(p, 50, hz + 10); }
        if (f.HasFlag(TileFeature.Houses))
        {
            // Houses are placed by their left edge, unlike trees, pines and tents, which are
            // placed by their centre.
            House(p, 100, hz + 6, 30, 22, night ? Palettes.Night.Building(0) : Palettes.Day.Building(0), win, f.HasFlag(TileFeature.Snow));
            House(p, 126, hz + 2, 22, 18, night ? Palettes.Night.Building(3) : Palettes.Day.Building(3), win, f.HasFlag(TileFeature.Snow));
        }
        if (f.HasFlag(TileFeature.Barn)) House(p, 30, hz + 8, 36, 28, H("#C0392B"), H("#F7F7F2"), false);
        if (f.HasFlag(TileFeature.Windmill))
        {
            // Painted after the barn, which covers x = 30 to 66, so the mill stands in front of it
            // in themes that have both.
            float cx = 56, top = hz - 26;
            p.Fill(cx - 8, top, cx + 8, hz + 4, (x, y) => Painter.Convex(x, y, [new(cx - 4, top), new(cx + 4, top), new(cx + 7, hz + 4), new(cx - 7, hz + 4)]), H("#F7F7F2"));
            p.Fill(cx - 18, top - 18, cx + 18, top + 18, (x, y) => MathF.Min(Painter.Capsule(x, y, new(cx - 14, top - 14), new(cx + 14, top + 14), 2.2f), Painter.Capsule(x, y, new(cx + 14, top - 14), new(cx - 14, top + 14), 2.2f)), H("#A0693F"));
        }
        if (f.HasFlag(TileFeature.Lighthouse))
        {
            float cx = 122;
            // The box ends at hz + 8 and cuts the disc off flat, leaving a low mound under the
            // tower.
            p.Fill(cx - 20, hz - 10, cx + 20, hz + 8, (x, y) => Painter.Circle(x, y, cx, hz + 14, 20), H("#8FA36A"));
            // The stripes are 7 pixels high and counted from the top of the image, not of the
            // tower, so moving the tower shifts the pattern on it.
            p.Fill(cx - 7, hz - 40, cx + 7, hz, (x, y) => Painter.Convex(x, y, [new(cx - 4, hz - 36), new(cx + 4, hz - 36), new(cx + 6, hz), new(cx - 6, hz)]),
                (x, y) => ((int)(y / 7) % 2 == 0) ? H("#F7F7F2") : H("#D62828"));
            p.Fill(cx - 6, hz - 46, cx + 6, hz - 34, (x, y) => Painter.Circle(x, y, cx, hz - 40, 4.5f), H("#FFE066"));
        }
        if (f.HasFlag(TileFeature.Stalls)) { Stall(p, 40, hz + 26, H("#E63946")); Stall(p, 62, hz + 30, H("#4EA8DE")); }
        if (f.HasFlag(TileFeature.Ferris))
        {
            float cx = 112, cy = hz - 10, r = 26;
            // Taking the absolute value of a disc's distance and subtracting 1.8 leaves a ring 3.6
            // pixels thick, centred on radius r. The neon rings and the fountain's spray are made
            // the same way.
            p.Fill(cx - r - 4, cy - r - 4, cx + r + 4, cy + r + 4, (x, y) => MathF.Abs(Painter.Circle(x, y, cx, cy, r)) - 1.8f, H("#F7F7F2"));
            p.Fill(cx - 20, cy, cx + 20, hz + 16, (x, y) => MathF.Min(Painter.Capsule(x, y, new(cx, cy), new(cx - 16, hz + 14), 1.8f), Painter.Capsule(x, y, new(cx, cy), new(cx + 16, hz + 14), 1.8f)), H("#F7F7F2"));
            for (int i = 0; i < 8; i++)
            {
                // The cabins sit 45 degrees apart. For i = 2 the sine is 1, which is the lowest
                // point of the wheel, as y grows downwards.
                float a = i * MathF.Tau / 8, gx = cx + MathF.Cos(a) * r, gy = cy + MathF.Sin(a) * r;
                var gc = (i % 2 == 0) ? H("#E63946") : H("#FFD23F");
                p.Fill(gx - 5, gy - 4, gx + 5, gy + 6, (x, y) => Painter.RoundRect(x, y, gx - 4, gy - 2, gx + 4, gy + 5, 1.5f), gc);
            }
        }
        if (f.HasFlag(TileFeature.Tents)) { Tent(p, 104, hz + 26, H("#2A9D8F")); Tent(p, 132, hz + 18, H("#E76F51")); }
        if (f.HasFlag(TileFeature.Finish))
        {
            p.Fill(60, hz - 26, 100, hz + 6, (x, y) => MathF.Min(Painter.RoundRect(x, y, 62, hz - 24, 66, hz + 6, 1), Painter.RoundRect(x, y, 94, hz - 24, 98, hz + 6, 1)), H("#E63946"));
            // Painted over the tops of the posts. The parity of the two cell numbers gives squares
            // of 4 pixels: at (64, 36) it is 16 + 9 = 25, odd, so dark.
            p.Fill(60, hz - 26, 100, hz - 14, (x, y) => Painter.RoundRect(x, y, 62, hz - 26, 98, hz - 16, 1), (x, y) => (((int)(x / 4) + (int)(y / 4)) % 2 == 0) ? H("#F7F7F2") : H("#1E1E24"));
        }
        if (f.HasFlag(TileFeature.Crane))
        {
            // In this block y0 holds a colour, not a coordinate.
            var y0 = H("#F4B400");
            p.Fill(110, hz - 44, 160, hz + 10, (x, y) => MathF.Min(Painter.RoundRect(x, y, 124, hz - 42, 130, hz + 10, 1), Painter.RoundRect(x, y, 104, hz - 44, 158, hz - 39, 1)), y0);
            p.Fill(100, hz - 40, 112, hz - 10, (x, y) => Painter.Capsule(x, y, new(108, hz - 40), new(108, hz - 18), 0.7f), H("#2B2D33"));
            p.Fill(100, hz - 20, 116, hz - 8, (x, y) => Painter.RoundRect(x, y, 102, hz - 19, 114, hz - 10, 1), H("#8D6E63"));
            p.Fill(30, hz + 14, 70, hz + 34, (x, y) => MathF.Max(Painter.Circle(x, y, 50, hz + 24, 10), -Painter.Circle(x, y, 50, hz + 24, 6)), H("#B8B2A7"));
        }
        if (f.HasFlag(TileFeature.Neon))
        {
            foreach (var (cx, c) in new[] { (44f, H("#FF5DA2")), (112f, H("#4CC9F0")) })
                p.Fill(cx - 16, hz - 26, cx + 16, hz + 6, (x, y) => MathF.Abs(Painter.Circle(x, y, cx, hz - 10, 12)) - 2f, c);
            p.Fill(64, hz + 8, 96, hz + 30, (x, y) => Painter.Convex(x, y, [new(66, hz + 28), new(94, hz + 28), new(94, hz + 12)]), H("#B0B4B8"));
        }
        if (f.HasFlag(TileFeature.Fountain))
        {
            float fx = 112, fb = hz + 34;
            p.Fill(fx - 26, fb - 14, fx + 26, fb + 2, (x, y) => Painter.RoundRect(x, y, fx - 24, fb - 10, fx + 24, fb, 4), KitColors.Stone);
            p.Fill(fx - 22, fb - 14, fx + 22, fb - 6, (x, y) => Painter.RoundRect(x, y, fx - 21, fb - 12, fx + 21, fb - 8, 2), Palettes.Day.Water);
            p.Fill(fx - 4, fb - 34, fx + 4, fb - 8, (x, y) => Painter.RoundRect(x, y, fx - 2.5f, fb - 30, fx + 2.5f, fb - 8, 1), KitColors.Stone);
            // The added term grows by 10 for each pixel below the ring's centre, which pushes the
            // lower half outside the shape and leaves only an upper arc of water.
            p.Fill(fx - 16, fb - 42, fx + 16, fb - 24, (x, y) => MathF.Abs(Painter.Circle(x, y, fx, fb - 26, 12)) - 1.6f + MathF.Max(0, y - (fb - 26)) * 10, H("#9ED8F0"));
            foreach (var (px, c) in new[] { (40f, H("#D9A066")), (60f, H("#3B3B44")) })
            {
                p.Fill(px - 10, fb - 16, px + 12, fb + 2, (x, y) => MathF.Min(Painter.RoundRect(x, y, px - 8, fb - 10, px + 6, fb - 2, 3), Painter.Circle(x, y, px + 7, fb - 12, 4.5f)), c);
            }
        }
        if (f.HasFlag(TileFeature.Lamps))
            foreach (var lx in new[] { 30f, 56f, 132f })
            {
                // The lamp at x = 56 is 4 pixels taller than the others. The comparison is exact
                // because both sides are the same literal.
                float top = hz - 8 - (lx == 56f ? 4 : 0);
                p.Fill(lx - 2, top, lx + 2, Height, (x, y) => Painter.RoundRect(x, y, lx - 1.2f, top, lx + 1.2f, hz + 40, 0.5f), H("#5A5F6A"));
                // The soft halo goes down before the bulb, so the bulb stays crisp on top. Its box
                // reaches 14 pixels from the centre to leave room for the fade.
                p.Fill(lx - 14, top - 14, lx + 14, top + 14, (x, y) => Painter.Circle(x, y, lx, top, 2f), H("#FFE8A3"), soft: 9f);
                p.Fill(lx - 4, top - 4, lx + 4, top + 4, (x, y) => Painter.Circle(x, y, lx, top, 2.8f), H("#FFF6D5"));
            }
        if (f.HasFlag(TileFeature.Fence))
        {
            var white = night ? H("#9AA0AA") : H("#F2EEE4");
            // The posts fill the first 2.5 of every 9 pixels: x = 20 gives 2 and lies on a post, x
            // = 23 gives 5 and meets only the rail. They use plain -1 or 1 instead of a distance,
            // and the box's lower edge ends them.
            p.Fill(0, hz + 34, Width, hz + 50, (x, y) => MathF.Min(MathF.Abs(y - (hz + 42)) - 1.2f, (x % 9) < 2.5f && y > hz + 35 ? -1 : 1), white);
        }
        if (f.HasFlag(TileFeature.Kennel))
        {
            float kx = 70, kb = hz + 30;
            p.Fill(kx - 14, kb - 28, kx + 14, kb, (x, y) => Painter.RoundRect(x, y, kx - 11, kb - 16, kx + 11, kb, 1), KitColors.Wood);
            p.Fill(kx - 16, kb - 30, kx + 16, kb - 14, (x, y) => Painter.Convex(x, y, [new(kx - 14, kb - 15), new(kx, kb - 28), new(kx + 14, kb - 15)]), KitColors.Roof);
            // A disc joined to a rectangle below its centre makes a doorway with a round top.
            p.Fill(kx - 6, kb - 10, kx + 6, kb, (x, y) => MathF.Min(Painter.Circle(x, y, kx, kb - 6, 4.5f), Painter.RoundRect(x, y, kx - 4.5f, kb - 6, kx + 4.5f, kb, 0.5f)), H("#2A1C12"));
        }
        if (f.HasFlag(TileFeature.Ball))
        {
            // Ball also draws a plank hanging from two slanting lines, not just the ball.
            p.Fill(60, hz - 30, 100, hz + 4, (x, y) => MathF.Min(Painter.Capsule(x, y, new(66, hz - 30), new(76, hz + 2), 0.8f), Painter.Capsule(x, y, new(94, hz - 30), new(84, hz + 2), 0.8f)), H("#8D5A3B"));
            p.Fill(72, hz, 88, hz + 6, (x, y) => Painter.RoundRect(x, y, 73, hz, 87, hz + 4, 1), KitColors.Wood);
            // The ball spans hz + 20 to hz + 40, so the blend factor goes from 0 at its top to 1
            // at its bottom.
            p.Fill(86, hz + 18, 110, hz + 42, (x, y) => Painter.Circle(x, y, 98, hz + 30, 10), (x, y) => Color.Lerp(H("#FF6B6B"), H("#C1121F"), (y - hz - 20) / 20f));
        }
        // With a kennel the flame's foot is at hz + 6, just below the roof's peak at hz + 2, so
        // the roof appears to burn; it must therefore be painted after the kennel. Otherwise the
        // fire stands on the ground at x = 84.
        if (f.HasFlag(TileFeature.Fire)) Flame(p, f.HasFlag(TileFeature.Kennel) ? 70 : 84, f.HasFlag(TileFeature.Kennel) ? hz + 6 : hz + 30);
        // a little paw badge so every tile carries the game's mark in the corner
        Icons.Paw(p, new Color(1, 1, 1, 0.85f), 0.28f, new Vector2(Width - 18, Height - 16));
    }

    /// <summary>
    /// x0 is the trunk's centre and yb its foot. The crown reaches down to yb - 10 and hides the
    /// trunk's top, so it is painted second.
    /// </summary>
    private static void Tree(Painter p, float x0, float yb, bool night)
    {
        var crown = night ? Palettes.Night.Crown : Palettes.Day.Crown;
        p.Fill(x0 - 3, yb - 14, x0 + 3, yb, (x, y) => Painter.RoundRect(x, y, x0 - 2, yb - 14, x0 + 2, yb, 1), night ? Palettes.Night.Trunk : Palettes.Day.Trunk);
        p.Fill(x0 - 14, yb - 38, x0 + 14, yb - 8, (x, y) => Painter.Circle(x, y, x0, yb - 22, 12), crown);
    }

    private static void Pine(Painter p, float x0, float yb, bool snow)
    {
        p.Fill(x0 - 12, yb - 36, x0 + 12, yb, (x, y) => Painter.Convex(x, y, [new(x0, yb - 36), new(x0 + 11, yb - 2), new(x0 - 11, yb - 2)]), KitColors.Pine);
        // At 14 pixels below the tip the tree is about 4.5 pixels wide to each side; the cap uses
        // 5 and so covers both edges.
        if (snow) p.Fill(x0 - 6, yb - 36, x0 + 6, yb - 22, (x, y) => Painter.Convex(x, y, [new(x0, yb - 36), new(x0 + 5, yb - 22), new(x0 - 5, yb - 22)]), H("#F4F7FB"));
    }

    private static void Palm(Painter p, float x0, float yb)
    {
        p.Fill(x0 - 6, yb - 34, x0 + 6, yb, (x, y) => Painter.Capsule(x, y, new(x0, yb), new(x0 + 4, yb - 32), 2f), H("#B08968"));
        for (int i = 0; i < 5; i++)
        {
            // The angles run from 180 to 360 degrees, fanning the leaves from left over the top to
            // right. The + 6 makes them droop: the outer tips end at yb - 26, below the crown at
            // yb - 32, and the middle one at yb - 34.
            float a = MathF.PI + i * MathF.PI / 4;
            var tip = new Vector2(x0 + 4 + MathF.Cos(a) * 14, yb - 32 + MathF.Sin(a) * 8 + 6);
            p.Fill(x0 - 14, yb - 46, x0 + 22, yb - 20, (x, y) => Painter.Capsule(x, y, new(x0 + 4, yb - 32), tip, 2.6f), H("#3E8E41"));
        }
    }

    /// <summary>
    /// x0 and yb are the bottom left corner, and h is the wall height without the roof, which adds
    /// 13. The window ends at x0 + 10 and the door starts at x0 + w - 11, so w must exceed 21 to
    /// keep them apart; at w = 22 one pixel is left.
    /// </summary>
    private static void House(Painter p, float x0, float yb, float w, float h, Color wall, Color win, bool snow)
    {
        p.Fill(x0 - 1, yb - h, x0 + w + 1, yb, (x, y) => Painter.RoundRect(x, y, x0, yb - h, x0 + w, yb, 1), wall);
        p.Fill(x0 - 4, yb - h - 14, x0 + w + 4, yb - h + 1, (x, y) => Painter.Convex(x, y, [new(x0 - 3, yb - h + 1), new(x0 + w / 2, yb - h - 13), new(x0 + w + 3, yb - h + 1)]), snow ? H("#F4F7FB") : KitColors.Roof);
        p.Fill(x0 + 3, yb - h + 4, x0 + 12, yb - h + 12, (x, y) => Painter.RoundRect(x, y, x0 + 4, yb - h + 5, x0 + 10, yb - h + 11, 1), win);
        p.Fill(x0 + w - 12, yb - 11, x0 + w - 4, yb, (x, y) => Painter.RoundRect(x, y, x0 + w - 11, yb - 10, x0 + w - 5, yb, 1), KitColors.DarkWood);
    }

    private static void Stall(Painter p, float x0, float yb, Color stripe)
    {
        p.Fill(x0 - 1, yb - 12, x0 + 19, yb, (x, y) => Painter.RoundRect(x, y, x0, yb - 10, x0 + 18, yb, 1), KitColors.Wood);
        // The stripes are counted from the awning's left edge, x0 - 2, so each stall begins with
        // its own colour wherever it stands.
        p.Fill(x0 - 3, yb - 20, x0 + 21, yb - 9, (x, y) => Painter.RoundRect(x, y, x0 - 2, yb - 19, x0 + 20, yb - 11, 2),
            (x, y) => ((int)((x - x0 + 2) / 4) % 2 == 0) ? stripe : H("#F7F7F2"));
    }

    private static void Tent(Painter p, float x0, float yb, Color c)
    {
        p.Fill(x0 - 16, yb - 22, x0 + 16, yb, (x, y) => Painter.Convex(x, y, [new(x0, yb - 22), new(x0 + 15, yb), new(x0 - 15, yb)]), c);
        // The dark opening shares the tent's centre and foot and must be painted after the canvas.
        p.Fill(x0 - 5, yb - 12, x0 + 5, yb, (x, y) => Painter.Convex(x, y, [new(x0, yb - 12), new(x0 + 4, yb), new(x0 - 4, yb)]), H("#2A1C12"));
    }

    private static void Flame(Painter p, float cx, float yb)
    {
        // The disc gives the round foot and the triangle the tip. At yb - 10 the disc is about 7.7
        // pixels wide to each side, just more than the triangle's 7.5, so the outline has no step.
        // The smaller yellow core follows on top.
        p.Fill(cx - 12, yb - 28, cx + 12, yb, (x, y) => MathF.Min(Painter.Circle(x, y, cx, yb - 8, 8), Painter.Convex(x, y, [new(cx - 7.5f, yb - 10), new(cx, yb - 28), new(cx + 7.5f, yb - 10)])), H("#FF7A1A"));
        p.Fill(cx - 7, yb - 18, cx + 7, yb, (x, y) => MathF.Min(Painter.Circle(x, y, cx, yb - 6, 4.5f), Painter.Convex(x, y, [new(cx - 4, yb - 7), new(cx, yb - 17), new(cx + 4, yb - 7)])), H("#FFD23F"));
    }
}
