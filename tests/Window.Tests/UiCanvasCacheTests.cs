using Morvane.Platform.Raylib;
using Morvane.Platform.Rendering;
using Morvane.Platform.UI;
using Plan = Morvane.Platform.Raylib.UiCanvasCache.Plan;

namespace Morvane.Window.Tests;

/// <summary>
/// When the UI is drawn from a kept picture of itself: only after it has held still, only while nothing a player
/// could see differs from the picture, a small change drawn again only where it was and is, and never for a list the
/// picture could not stand for.
/// </summary>
public class UiCanvasCacheTests
{
    private static readonly Letterbox Window = Letterbox.Fill(1280, 720, 1280, 720);

    public sealed class Screen
    {
        public readonly UiDrawList List = new();
        public readonly Sprite Tile = new("tile", new ImageData(4, 4));
        public readonly TextRun[] Runs = [new(0, 3, Color.White)];
        public string Title = "Rescue missions";
        public float TileX = 100, Alpha = 1, BadgeX = 250, BadgeSize = 48;
        public bool WithCamera;
        public float Cover = 1.6f;   // how many times the draws cover the window

        // A level-map-like list: a backdrop over the window, tiles over part of it, a small pulsing badge on a
        // tile, a title with a coloured run.
        public UiDrawList Build()
        {
            List.Clear();
            ref var back = ref List.Add();
            back.Kind = UiDrawKind.Quad; back.Rect = new RectF(0, 0, 1280, 720); back.Color = new Color(1, 1, 1, 0.9f);
            ref var tiles = ref List.Add();
            tiles.Kind = UiDrawKind.Quad; tiles.Sprite = Tile; tiles.Rect = new RectF(TileX, 0, 1280, 720 * (Cover - 1)); tiles.Color = new Color(1, 1, 1, Alpha);
            ref var badge = ref List.Add();
            badge.Kind = UiDrawKind.Quad; badge.Rect = new RectF(BadgeX, 167, BadgeSize, BadgeSize); badge.Color = Color.White;
            ref var title = ref List.Add();
            title.Kind = UiDrawKind.Text; title.Text = Title; title.Runs = Runs; title.FontSize = 32; title.Rect = new RectF(800, 620, 400, 60); title.Color = Color.White;
            title.Outline = 2; title.OutlineColor = new Color(0, 0, 0, 0.5f);
            if (WithCamera)
            {
                ref var cam = ref List.Add();
                cam.Kind = UiDrawKind.CameraTexture; cam.Camera = new Camera(); cam.Rect = new RectF(20, 20, 200, 200); cam.Color = Color.White;
            }
            return List;
        }
    }

    // Ink as the box, a little wider for an outline (the window's own bound comes from the text's layout).
    private static UiCanvasCache NewCache() => new((ref UiDrawCommand c) =>
        new RectF(c.Rect.X - c.Outline, c.Rect.Y - c.Outline, c.Rect.Width + 2 * c.Outline, c.Rect.Height + 2 * c.Outline));

    private static Plan Frame(UiCanvasCache cache, Screen s)
    {
        var plan = cache.Track(s.Build(), Window, 1280, 720);
        // What the renderer does next: it draws the list into the picture (no window here to draw in).
        if (plan == Plan.Record) cache.Recorded();
        return plan;
    }

    private static Plan[] Frames(UiCanvasCache cache, Screen s, int count, Action<Screen>? each = null)
    {
        var plans = new Plan[count];
        for (int f = 0; f < count; f++) { each?.Invoke(s); plans[f] = Frame(cache, s); }
        return plans;
    }

    private static void ToPicture(UiCanvasCache cache, Screen s) =>
        Assert.Equal(Plan.Picture, Frames(cache, s, UiCanvasCache.StableFrames + 2)[^1]);

    [Fact]
    public void A_still_list_that_covers_the_window_over_and_over_is_drawn_from_its_picture_once_it_has_held_still()
    {
        using var cache = NewCache();
        var plans = Frames(cache, new Screen(), UiCanvasCache.StableFrames + 3);
        Assert.All(plans[..UiCanvasCache.StableFrames], p => Assert.Equal(Plan.Direct, p));
        Assert.Equal(Plan.Record, plans[UiCanvasCache.StableFrames]);
        Assert.All(plans[(UiCanvasCache.StableFrames + 1)..], p => Assert.Equal(Plan.Picture, p));
    }

    public static TheoryData<string, Action<Screen>, string> Changes => new()
    {
        // what changes once the picture is in use; how the frame is drawn
        { "nothing", _ => { }, nameof(Plan.Picture) },
        { "the badge breathes by a hundredth of a pixel", s => s.BadgeSize += 0.01f, nameof(Plan.Picture) },
        { "the badge pulses by a pixel", s => { s.BadgeX -= 0.5f; s.BadgeSize += 1; }, nameof(Plan.Repaint) },
        { "the title's text changes (a new language)", s => s.Title = "Missions de sauvetage", nameof(Plan.Repaint) },
        { "the title is built anew with the same words", s => s.Title = new string("Rescue missions".AsSpan()), nameof(Plan.Picture) },
        { "a run's colour is changed in place", s => s.Runs[0] = new TextRun(0, 3, new Color(1, 0.8f, 0)), nameof(Plan.Repaint) },
        { "the tiles move half a pixel (most of the window)", s => s.TileX += 0.5f, nameof(Plan.Direct) },
        { "the tiles fade by a step of 8 bits", s => s.Alpha -= 1.5f / 255f, nameof(Plan.Direct) },
        { "the tiles' picture is drawn anew", s => s.Tile.Image.MarkChanged(), nameof(Plan.Direct) },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_a_player_could_see_is_drawn_again_and_nothing_less_is(string what, Action<Screen> change, string drawn)
    {
        var plan = Enum.Parse<Plan>(drawn);
        using var cache = NewCache();
        var s = new Screen();
        ToPicture(cache, s);
        change(s);
        Assert.True(plan == Frame(cache, s), what);
        // After a repaint the picture holds the change; after a direct frame it is made again once the list holds still.
        var after = Frames(cache, s, UiCanvasCache.StableFrames + 1);
        Assert.Equal(Plan.Picture, after[^1]);
        Assert.Equal(plan == Plan.Direct, after.Contains(Plan.Record));
    }

    [Fact]
    public void A_repaint_covers_where_the_change_was_and_is_and_redraws_every_command_reaching_into_it()
    {
        using var cache = NewCache();
        var s = new Screen();
        ToPicture(cache, s);
        s.BadgeX = 260;   // moved 10 px right
        Assert.Equal(Plan.Repaint, Frame(cache, s));
        var d = cache.Dirty;
        Assert.True(d.X <= 250 && d.Right >= 260 + 48 && d.Y <= 167 && d.Bottom >= 167 + 48, $"{d}");
        Assert.True(d.Width * d.Height < 80 * 60, $"{d} repaints more than the badge's old and new place");
        // The backdrop and the tiles under it are drawn again there, the far title is not.
        Assert.Equal(new[] { true, true, true, false }, Enumerable.Range(0, 4).Select(cache.Meets).ToArray());
    }

    [Fact]
    public void Small_moves_that_add_up_are_held_to_the_picture_not_to_the_last_frame()
    {
        using var cache = NewCache();
        var s = new Screen();
        ToPicture(cache, s);
        // A tenth of a pixel a frame: each frame is near the last, but the third is further than a quarter from the picture.
        Assert.Equal(new[] { Plan.Picture, Plan.Picture, Plan.Repaint, Plan.Picture }, Frames(cache, s, 4, x => x.BadgeX += 0.1f));
    }

    [Fact]
    public void A_picture_drawn_again_frame_after_frame_is_given_up_until_the_list_holds_still_for_longer()
    {
        using var cache = NewCache();
        var s = new Screen();
        ToPicture(cache, s);
        // The badge pulses by a pixel every frame, for good.
        var pulsing = Frames(cache, s, UiCanvasCache.MaxRepaintRun + 5, x => x.BadgeSize += x.BadgeSize > 50 ? -2 : 1);
        Assert.All(pulsing[..UiCanvasCache.MaxRepaintRun], p => Assert.Equal(Plan.Repaint, p));
        Assert.All(pulsing[UiCanvasCache.MaxRepaintRun..], p => Assert.Equal(Plan.Direct, p));
        // Still again: drawn directly for longer than a first picture waits, then kept again.
        var still = Frames(cache, s, UiCanvasCache.RestlessFrames + 2);
        Assert.All(still[..(UiCanvasCache.RestlessFrames - 1)], p => Assert.Equal(Plan.Direct, p));
        Assert.Contains(Plan.Record, still);
        Assert.Equal(Plan.Picture, still[^1]);
    }

    [Theory]
    [InlineData(1.6f, false, true)]
    [InlineData(1.05f, false, false)]   // one draw of the picture would cost about what the list does
    [InlineData(1.6f, true, false)]     // a camera's picture moves by itself
    public void Only_a_list_the_picture_pays_for_and_can_stand_for_is_kept(float cover, bool camera, bool kept)
    {
        var plan = kept ? Plan.Picture : Plan.Direct;
        using var cache = NewCache();
        var s = new Screen { Cover = cover, WithCamera = camera };
        Assert.Equal(plan, Frames(cache, s, UiCanvasCache.StableFrames + 2)[^1]);
    }

    [Fact]
    public void A_new_window_size_canvas_place_or_number_of_commands_is_drawn_directly()
    {
        using var cache = NewCache();
        var s = new Screen();
        ToPicture(cache, s);
        Assert.Equal(Plan.Direct, cache.Track(s.Build(), Window, 1920, 1080));
        ToPicture(cache, s);
        Assert.Equal(Plan.Direct, cache.Track(s.Build(), Window with { X = 10 }, 1280, 720));
        ToPicture(cache, s);
        s.Build().Add() = new UiDrawCommand { Kind = UiDrawKind.Quad, Rect = new RectF(0, 0, 10, 10), Color = Color.White };
        Assert.Equal(Plan.Direct, cache.Track(s.List, Window, 1280, 720));
    }
}
