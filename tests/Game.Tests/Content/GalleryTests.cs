/*
 * Drives the gallery scene as a user would, by keys and clicks, and checks what it shows and
 * plays. Open starts a headless host at 60 frames a second and hands back the host with its
 * Gallery component; each test disposes the host. Input goes in through Tap and Click, frames are
 * run so that it takes effect, and the outcome is read from the component, the scene objects or
 * the sound recorder. Tests of cycling keys go all the way round, so the wrap is covered too.
 */
using Morvane.Game.Content;
using Morvane.Game.Scenes;
using Morvane.Game.Scenes.Inspect;
using Morvane.Platform.Animation;
using Morvane.Platform.Audio;
using Morvane.Platform.Core;
using Morvane.Platform.Hosting;
using Morvane.Platform.Input;
using Morvane.Platform.UI;
using Morvane.TestSupport;

namespace Morvane.Game.Tests.Content;

public class GalleryTests
{
    /// <summary>
    /// Each call uses a new data directory, so nothing saved by one test reaches another. Two
    /// frames are run before the Gallery component is looked up, and the caller owns the returned
    /// host.
    /// </summary>
    private static (HeadlessHost Host, Gallery Gallery) Open()
    {
        var dir = TempData.NewDir();
        var host = new HeadlessHost(new HostOptions { DataDir = dir, FrameRate = 60, Scenes = GameScenes.Register });
        host.Start("Gallery");
        host.Step(2);
        return (host, host.Find("Gallery")!.GetComponent<Gallery>()!);
    }

    /// <summary>
    /// A log line of any level but Info fails the test, even if the screen looked right.
    /// </summary>
    private static void NoTrouble(HeadlessHost host) => Assert.DoesNotContain(host.Log.Lines, l => l.Level != LogLevel.Info);

    [Fact]
    public void Arrow_keys_walk_through_every_prefab_and_wrap()
    {
        var (host, gallery) = Open();
        using var _h = host;
        var stage = host.Find("Stage")!.Transform;
        int n = ContentCatalog.Prefabs.Count;
        var title = host.Find("Gallery/GalleryCanvas/TopBar/Title")!.GetComponent<Text>()!;
        // The gallery opens on prefab 0, so the first press must show 1 and the last must come
        // back to 0. With three prefabs i % n runs 1, 2, 0.
        for (int i = 1; i <= n; i++)
        {
            host.Tap(Key.Right);
            host.Step(2);
            Assert.Equal(i % n, gallery.PrefabIndex);
            Assert.Equal(1, stage.ChildCount); // the one before is gone
            Assert.StartsWith(ContentCatalog.Prefabs[i % n].Name + "  ·  " + ContentCatalog.Prefabs[i % n].Group, title.Content);
        }
        // The walk ended on 0, so Left must wrap backwards to the last prefab, and Next forwards
        // again to 0.
        host.Tap(Key.Left);
        host.Step(2);
        Assert.Equal(n - 1, gallery.PrefabIndex);
        host.Click("Next");
        Assert.Equal(0, gallery.PrefabIndex);
        NoTrouble(host);
    }

    // Whatever is shown, from the smallest toy to the tunnel hill, must sit wholly inside the view as the camera circles.
    [Fact]
    public void The_camera_keeps_every_prefab_in_view_while_it_orbits()
    {
        var (host, gallery) = Open();
        using var _h = host;
        var cam = host.Find("GalleryCamera")!.GetComponent<Morvane.Platform.Rendering.Camera>()!;
        for (int p = 0; p < ContentCatalog.Prefabs.Count; p++)
        {
            gallery.ShowPrefab(p);
            host.Step(1);
            var (min, max) = ContentHost.Bounds(gallery.Shown!);
            // A prefab with nothing to draw would leave the bounds inverted, with min above max,
            // and the corner checks below would then mean nothing.
            Assert.True(min.X <= max.X, $"{gallery.Current.Name} shows nothing");
            // Looks twice, 1.5 s of orbit apart. The run sits in the loop's step, so it also
            // follows the second look.
            for (int turn = 0; turn < 2; turn++, host.Run(1.5f))
            {
                var eye = cam.Transform.Position;
                var forward = cam.Transform.Forward;
                for (int c = 0; c < 8; c++)
                {
                    // The three bits of c choose min or max for X, Y and Z: c = 5, binary 101,
                    // gives max X, min Y, max Z.
                    var corner = new System.Numerics.Vector3((c & 1) == 0 ? min.X : max.X, (c & 2) == 0 ? min.Y : max.Y, (c & 4) == 0 ? min.Z : max.Z);
                    var to = System.Numerics.Vector3.Normalize(corner - eye);
                    // Rounding can push the dot product of two unit vectors just past 1, where
                    // Acos gives NaN; the clamp prevents that.
                    float angle = MathF.Acos(Math.Clamp(System.Numerics.Vector3.Dot(to, forward), -1, 1)) * 180 / MathF.PI;
                    // The view is treated as a cone around its axis with half a degree to spare: a
                    // field of view of 60 allows 30.5.
                    Assert.True(angle <= cam.FieldOfView / 2 + 0.5f, $"{gallery.Current.Name}: a corner is {angle:F1}° off the view axis");
                }
                // Distance to the middle of the box plus half its diagonal, which no point of the
                // box can exceed. A middle 10 away and a diagonal of 4 give 12.
                float far = System.Numerics.Vector3.Distance(eye, (min + max) / 2) + System.Numerics.Vector3.Distance(min, max) / 2;
                Assert.True(far < cam.FarClip, $"{gallery.Current.Name} reaches past the far plane");
            }
        }
    }

    // Each state offered must actually play: a walk with no push on the stick would fall straight back to idle.
    [Fact]
    public void Up_and_down_cycle_every_characters_states_and_each_one_plays()
    {
        var (host, gallery) = Open();
        using var _h = host;
        int animated = 0;
        for (int p = 0; p < ContentCatalog.Prefabs.Count; p++)
        {
            gallery.ShowPrefab(p);
            host.Step(1);
            // Prefabs without an Animator have no states to cycle and are skipped; the count at
            // the end makes sure that not too many were.
            if (gallery.Shown!.GetComponent<Animator>() is not { } animator) continue;
            animated++;
            var states = animator.Controller!.States;
            Assert.Equal(animator.Controller.DefaultState, gallery.StateName);
            int start = states.ToList().FindIndex(s => s.Name == gallery.StateName);
            // Goes once round from the default state and ends on it: with four states and start 1
            // the order is 2, 3, 0, 1.
            for (int i = 1; i <= states.Count; i++)
            {
                var expected = states[(start + i) % states.Count].Name;
                host.Tap(Key.Down);
                // Long enough for a state that cannot hold to drop out again, which a check on the
                // very next frame could miss.
                host.Run(0.3f);
                Assert.Equal(expected, gallery.StateName);
                Assert.True(animator.IsInState(expected), $"{gallery.Current.Name} shows '{expected}' but plays '{animator.CurrentStateName}'");
            }
            host.Tap(Key.Up);
            host.Step(1);
            // Adding the count before taking one off keeps the index from going negative: start 0
            // of four states gives 3.
            Assert.Equal(states[(start + states.Count - 1) % states.Count].Name, gallery.StateName);
        }
        Assert.True(animated >= 20, $"only {animated} prefabs were given an animator");
        NoTrouble(host);
    }

    [Fact]
    public void Zip_rider_shown_in_its_right_state_leans_left()
    {
        var (host, gallery) = Open();
        using var _h = host;
        int zip = ContentCatalog.Prefabs.ToList().FindIndex(p => p.Name == "Zip rider");
        gallery.ShowPrefab(zip);
        // Down is pressed until the name matches, so the rider's controller must keep a state
        // called "right" for this loop to end.
        while (gallery.StateName != "right") { host.Tap(Key.Down); host.Step(1); }
        host.Run(1f);
        // Leaning left here means the body has moved towards negative X relative to the rider, by
        // more than 0.8 after a second.
        Assert.True(gallery.Shown!.Transform.Find("Body")!.LocalPosition.X < -0.8f);
    }

    [Fact]
    public void Tab_cycles_the_pages_and_only_the_current_one_shows()
    {
        var (host, gallery) = Open();
        using var _h = host;
        // The order must match the values of GalleryPage, since the loop below compares an index
        // in this array with the enum cast to int.
        var pages = new[] { "ModelsPage", "SpritesPage", "SoundsPage" };
        GameObject Page(string name) => host.Find("Gallery/GalleryCanvas/" + name)!;
        // Starts with Sprites because the gallery opens on Models; the third Tab wraps back there.
        foreach (var expected in new[] { GalleryPage.Sprites, GalleryPage.Sounds, GalleryPage.Models })
        {
            host.Tap(Key.Tab);
            host.Step(2);
            Assert.Equal(expected, gallery.Page);
            for (int i = 0; i < pages.Length; i++) Assert.Equal(i == (int)expected, Page(pages[i]).ActiveSelf);
            // The model must be hidden along with its page, or it would still stand behind the
            // sprites and sounds.
            Assert.Equal(expected == GalleryPage.Models, gallery.Shown!.ActiveSelf);
        }
        host.Click("Sounds");
        Assert.Equal(GalleryPage.Sounds, gallery.Page);
    }

    [Fact]
    public void Sprite_pages_show_every_sprite_once_and_arrows_turn_them()
    {
        var (host, gallery) = Open();
        using var _h = host;
        host.Click("Sprites");
        var seen = new List<string>();
        for (int p = 0; p < gallery.SpritePageCount; p++)
        {
            Assert.Equal(p, gallery.SpritePage);
            // Page objects are numbered from 1, SpritePage from 0.
            var group = host.Find("Gallery/GalleryCanvas/SpritesPage/Page" + (p + 1))!;
            Assert.True(group.ActiveInHierarchy);
            var images = new List<Image>();
            group.GetComponentsInChildren(images);
            // Other images on the page, under other names, are not counted as catalogue entries.
            foreach (var img in images) if (img.Name == "Sprite") seen.Add(img.Sprite!.Name);
            host.Tap(Key.Right);
            host.Step(2);
        }
        Assert.Equal(0, gallery.SpritePage); // wrapped
        Assert.Equal(ContentCatalog.Sprites.Count, seen.Count);
        // Sorting both sides leaves page order free, while a sprite missing or shown twice still
        // fails.
        Assert.Equal(ContentCatalog.Sprites.OrderBy(s => s), seen.OrderBy(s => s));
    }

    [Theory]
    [InlineData("click", null)]
    [InlineData("tick", Key.Digit2)]
    [InlineData("creak.loop", null)]
    public void A_sound_button_or_its_number_key_plays_the_clip(string sound, Key? key)
    {
        var (host, _) = Open();
        using var _h = host;
        host.Click("Sounds");
        var recorder = host.Engine.Audio.Recorder!;
        // Drops whatever opening the page played, so the Play event must come from the button or
        // key under test.
        recorder.ClearEvents();
        if (key is { } k) { host.Tap(k); host.Step(2); }
        else host.Click("Gallery/GalleryCanvas/SoundsPage/Sheet/Sound." + sound);
        Assert.Contains(recorder.Events, e => e.Kind == AudioEventKind.Play && e.Clip == sound);
        // Beyond the one played, each sound and music button must be within reach of a click, so
        // none may be covered or off the sheet.
        foreach (var name in ContentCatalog.Sounds.Concat(ContentCatalog.MusicTracks))
            Assert.True(host.IsClickable("Gallery/GalleryCanvas/SoundsPage/Sheet/Sound." + name), name + " cannot be clicked");
        Assert.Equal("Played: " + sound, host.Find("Gallery/GalleryCanvas/SoundsPage/Sheet/NowPlaying")!.GetComponent<Text>()!.Content);
    }

    [Fact]
    public void A_music_button_starts_its_track_looping_and_a_second_press_stops_it()
    {
        var (host, _) = Open();
        using var _h = host;
        host.Click("Sounds");
        var recorder = host.Engine.Audio.Recorder!;
        const string button = "Gallery/GalleryCanvas/SoundsPage/Sheet/Sound.music.menu";
        host.Click(button);
        Assert.Contains(recorder.Events, e => e.Kind == AudioEventKind.Play && e.Clip == "music.menu" && e.Loop);
        // Exactly one copy may play; a second laid over the first would give 2.
        Assert.Equal(1, recorder.PlayingCount("music.menu"));
        host.Click(button);
        host.Step(1);
        Assert.Equal(0, recorder.PlayingCount("music.menu"));
    }

    [Fact]
    public void Steady_orbit_with_an_animated_character_allocates_nothing()
    {
        var (host, gallery) = Open();
        using var _h = host;
        host.Tap(Key.Down); // walking in place
        // Two seconds of frames come first, so that one-off allocations from the state change fall
        // outside the measurement.
        host.Step(120);
        Assert.NotNull(gallery.StateName);
        // Measures runs of 300 frames, five seconds each at this frame rate, and accepts nothing
        // but zero.
        Assert.Equal(0, SteadyAllocation.Least(() => host.Step(300)));
    }
}
