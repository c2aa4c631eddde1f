/*
 * Follows the popups of a level from the typed mission card through rating and pause to the
 * congratulation, along with the keys, music and joystick that go with them. Time is driven frame
 * by frame through LevelHost, at chosen frame rates or with one long frame, because typing, key
 * presses and the clock all depend on where frames fall. The tests read what is shown, clickable
 * or counted down after each step. The rating stars have a class of their own, whose shared check
 * serves both the level and the menu.
 */
using Morvane.Game.Level;
using Morvane.Platform.Input;
using Morvane.Platform.UI;

namespace Morvane.Game.Tests.Level;

/// <summary>The popups of a level never lock the player out, never eat a key and never spend time they hide.</summary>
public class PopupFlowTests
{
    private const string Objective = "Subcanvas/LvlInfo_PopUp/Card/Objective";

    // A word typed at a line's end used to be drawn there half-typed and jump to the next line once finished.
    [Theory]
    [InlineData(7)]
    [InlineData(13)]
    public void The_mission_card_types_into_the_lines_its_whole_objective_takes(int level)
    {
        using var h = new LevelHost(level);
        var card = h.Host.Find(Objective)!.GetComponent<Text>()!;
        string whole = Morvane.Game.Texts.English.Table[Scenes.Levels.LevelCatalog.ObjectiveKey(level)];
        // Waits until typing has begun, since an empty card would have nothing to compare.
        Assert.True(h.Host.RunUntil(() => h.Shown("Subcanvas/LvlInfo_PopUp") && card.Content.Length > 0, 20f));
        int typed = 0, frames = 0;
        // The OK button becomes clickable when typing is over, which ends the loop; the cap of 600
        // frames stops it if that never happens.
        while (!h.Host.IsClickable(LevelHost.OkButton) && frames++ < 600)
        {
            // Laid out as the whole objective at every step: only how much of it is drawn grows.
            Assert.Equal(whole, card.VisibleText);
            // The part not yet typed is one run with alpha 0 that reaches to the end of the text.
            // In an objective of 40 characters, a run starting at 12 with length 28 means 12 are
            // drawn. With any other runs the whole text counts as drawn.
            int drawn = card.Runs is { Count: 1 } r && r[0].Color.A == 0 && r[0].Start + r[0].Length == whole.Length ? r[0].Start : whole.Length;
            Assert.True(drawn >= typed && drawn > 0, $"{drawn} characters drawn after {typed}");
            typed = drawn;
            h.Host.Step();
        }
        // If the button were there at once, the loop would check nothing and pass.
        Assert.True(frames > 10, "the card was typed in a few frames: nothing was looked at mid-way");
        Assert.Equal(whole, card.Content);
        // With no run left, no character is hidden any more.
        Assert.Null(card.Runs);
    }

    /// <summary>
    /// Slow frame rates and one very long frame are where typing timed by the clock could stop
    /// short, so each case must still end with the full text and the button.
    /// </summary>
    [Theory]
    [InlineData(7, 10, false)]
    [InlineData(7, 20, false)]
    [InlineData(13, 60, false)]
    [InlineData(6, 10, true)]
    [InlineData(7, 20, true)]
    [InlineData(13, 60, true)]
    public void The_mission_popup_always_finishes_typing_and_offers_its_button(int level, int fps, bool stall)
    {
        using var h = new LevelHost(level, frameRate: fps);
        if (stall)
        {
            // A frame of 2 s as the popup comes up (the machine was busy).
            Assert.True(h.Host.RunUntil(() => h.Shown("Subcanvas/LvlInfo_PopUp"), 20f));
            // The long frame has to fall after the popup is up, so the wait for it comes first.
            h.Host.StepLong(2f);
        }
        Assert.True(h.Host.RunUntil(() => h.Host.IsClickable(LevelHost.OkButton), 20f),
            $"no OK after the intro; typed so far: '{h.Host.Find(Objective)!.GetComponent<Text>()!.Content}'");
        Assert.Equal(Morvane.Game.Texts.English.Table[Scenes.Levels.LevelCatalog.ObjectiveKey(level)], h.Host.Find(Objective)!.GetComponent<Text>()!.Content);
        // Time stands still behind the finished card, so reading it costs nothing from the clock.
        Assert.Equal(0f, h.TimeScale);

        // And it still leads into play.
        h.Host.Tap(Key.Enter);
        h.Host.Step();
        h.CloseAds();
        Assert.True(h.Gm.decreasetime);
        Assert.False(h.Shown("Subcanvas/LvlInfo_PopUp"));
    }

    [Fact]
    public void Enter_pressed_in_the_frame_the_mission_button_comes_up_starts_play()
    {
        using var h = new LevelHost(16);
        // Enter goes down in every frame of the intro and of the typing, so one of them is the frame that brings the
        // button up.
        Assert.True(h.Host.RunUntil(() =>
        {
            h.Host.Tap(Key.Enter);
            return h.Host.IsClickable(LevelHost.OkButton);
        }, 20f));
        // One frame and no further press: the tap that came with the button must be enough.
        h.Host.Step();
        Assert.True(h.Gm.decreasetime, "the press made as the button came up was lost");
        // Enter was tapped in a great many frames, yet the level may start only once.
        Assert.Equal(1, h.Host.Analytics.Events.Count(e => e.Name == "Dog_Mode_LevelStart17"));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(8)]
    [InlineData(11)]
    public void The_car_levels_clock_stands_while_the_rate_us_popup_is_up(int level)
    {
        using var h = new LevelHost(level);
        h.StartPlay();
        Assert.True(h.Shown("RateusCanvas/RateUs_PopUp"));
        float full = h.Gm.timeleft[level];
        // Much longer than anyone needs to answer, and the clock must still be exactly the same,
        // not merely close.
        h.Host.Run(15f);
        Assert.Equal(full, h.Gm.timeleft[level]);

        h.Host.Click("RateusCanvas/RateUs_PopUp/Card/Later");
        h.Host.Step();
        Assert.False(h.Shown("RateusCanvas/RateUs_PopUp"));
        h.Host.Run(2f);
        // Once Later is pressed the clock runs at its normal pace: two seconds, give or take a
        // tenth.
        Assert.InRange(h.Gm.timeleft[level], full - 2.1f, full - 1.9f);
        Assert.Equal(GameManager.FormatTime(h.Gm.timeleft[level] + 1 / 60f), h.Gm.Timeremain.Content);
    }

    [Fact]
    public void P_pauses_and_P_resumes()
    {
        using var h = new LevelHost(4);
        h.StartPlay();
        h.Host.Tap(Key.P);
        h.Host.Step();
        Assert.True(h.Shown("Subcanvas/Pause_PopUp"));
        Assert.Equal(0f, h.TimeScale);
        // Frames pass while time is at zero, so the second P shows that keys are still read during
        // a pause.
        h.Host.Step(3);
        h.Host.Tap(Key.P);
        h.Host.Step();
        Assert.False(h.Shown("Subcanvas/Pause_PopUp"));
        Assert.Equal(1f, h.TimeScale);
        Assert.True(h.Host.IsClickable("PlayCanvas/PauseButton"));
    }

    [Fact]
    public void Every_button_of_the_level_names_the_key_that_works_it()
    {
        using var h = new LevelHost(2);
        h.Host.Step();
        var scene = h.Host.ActiveScene;
        var missing = new List<string>();
        var buttons = new List<Button>();
        // Inactive objects are included, because the buttons of panels that are still closed need
        // their key label as well.
        foreach (var root in scene.Roots) root.GetComponentsInChildren(buttons, includeInactive: true);
        foreach (var b in buttons)
            // The options' binding and language buttons are picked with the arrows and Enter, as on the menu.
            if (b.BadgeLabel == null && !b.GameObject.Path.Contains("/ControlsPage/Bindings/", StringComparison.Ordinal)
                && !b.GameObject.Path.Contains("/LanguagePage/", StringComparison.Ordinal)) missing.Add(b.GameObject.Path);
        // The list holds paths, so a failure names the buttons that lack a label.
        Assert.Empty(missing);
        Assert.Equal("P", h.Host.Find("Subcanvas/Pause_PopUp/Card/Resume")!.GetComponent<Button>()!.BadgeLabel);
        Assert.Equal("Enter", h.Host.Find("Subcanvas/Success_PopUp/Card/Next")!.GetComponent<Button>()!.BadgeLabel);
    }

    [Fact]
    public void The_joystick_goes_down_with_the_play_controls_before_the_congratulation()
    {
        using var h = new LevelHost(4);
        h.StartPlay();
        Assert.True(h.Shown("JoystickCanvas/Joystick"));
        // The joystick was up just before this call, so its absence once the congratulation shows
        // is the work of the ending.
        h.Gm.levelcomplete();
        Assert.True(h.Host.RunUntil(() => h.Shown("Subcanvas/Congra_PopUp"), 4f));
        Assert.False(h.Shown("JoystickCanvas/Joystick"));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(15, false)]
    [InlineData(26, false)]
    [InlineData(0, true)]
    [InlineData(15, true)]
    public void Each_level_plays_its_music_unless_sound_is_off(int level, bool muted)
    {
        // The mute switch is not tied to one host and keeps its value between tests, so each case
        // sets it, the unmuted ones too.
        using var h = new LevelHost(level, before: _ => Morvane.Game.Frontend.MainMenu.mainmenu.muted = muted);
        h.StartPlay();
        var music = h.Gm.bgMusic;
        Assert.True(music.ActiveInHierarchy, "the level's music object was switched off");
        var src = music.GetComponent<Platform.Audio.AudioSource>()!;
        // Muting makes the music inaudible without stopping it: the source below must have its
        // clip, loop and be playing in both cases.
        Assert.Equal(!muted, h.Host.Engine.Audio.Recorder!.IsAudible("music.game"));
        Assert.True(src.Clip != null && src.Loop);
        Assert.True(src.IsPlaying, "the music is not playing");
    }

    [Fact]
    public void The_joystick_has_a_dark_rim_that_reads_on_snow()
    {
        // A snow level, where the light ground would swallow a pale stick.
        using var h = new LevelHost(28);
        h.StartPlay();
        foreach (var path in new[] { "JoystickCanvas/Joystick/Outline", "JoystickCanvas/Joystick/Thumb/Outline" })
        {
            Assert.True(h.Shown(path), path + " not shown");
            var rim = h.Host.Find(path)!.GetComponent<Image>()!;
            // Weighted brightness, with green counting most: white gives 1, a grey of 0.25 gives
            // 0.25 and passes. The alpha limit keeps a dark but nearly clear rim from passing.
            float luminance = 0.2126f * rim.Color.R + 0.7152f * rim.Color.G + 0.0722f * rim.Color.B;
            Assert.True(luminance < 0.3f && rim.Color.A >= 0.5f, $"{path} does not stand out from white: {rim.Color}");
        }
    }
}

/// <summary>The rating dialog of both places it comes up: five stars of one size, whether lit or not.</summary>
public class RatingStarsTests
{
    /// <summary>
    /// The star's index, 0 to 4, is added to this path, so "4" is the fifth star. Level and menu
    /// use the same path, which lets one check serve both.
    /// </summary>
    private const string Stars = "RateusCanvas/RateUs_PopUp/Card/Stars/Star";

    /// <summary>Each star's drawn pictures, as one rect per star: every star shows, and all five alike.</summary>
    private static void AssertFiveStarsAlike(Platform.Hosting.HeadlessHost host, int lit)
    {
        List<UiPart> parts;
        using (host.Engine.Enter()) parts = host.Engine.Ui.VisibleParts();
        var mgr = host.Find("RateusCanvas/RateUs_PopUp")!.GetComponentInChildren<Morvane.Game.Frontend.Panels.RateUsStarManager>(includeInactive: true)!;
        var sizes = new List<(float W, float H)>();
        for (int i = 0; i < 5; i++)
        {
            string star = Stars + i;
            // Takes the star's own picture and those of its children. The slash after the name
            // keeps out any other object whose name merely begins the same way.
            var pictures = parts.Where(p => p.Kind is UiPartKind.Icon or UiPartKind.Control && (p.Name == star || p.Name.StartsWith(star + "/", StringComparison.Ordinal))).ToList();
            Assert.True(pictures.Count > 0, $"star {i + 1} shows nothing");
            // Width and height are each the largest among the star's pictures, so a lit picture
            // laid over an unlit one counts as a single star.
            sizes.Add((pictures.Max(p => p.Rect.Width), pictures.Max(p => p.Rect.Height)));
            // A star is lit when its image is more than half opaque. With lit at 4, stars 0 to 3
            // must be and star 4 must not.
            Assert.Equal(i < lit, mgr.stars[i].GetComponent<Image>()!.Color.A > 0.5f);
        }
        Assert.True(sizes.Distinct().Count() == 1, "stars drawn at different sizes: " + string.Join(", ", sizes));
    }

    [Fact]
    public void A_car_level_rating_ends_its_star_animation_with_four_lit_stars_and_the_fifth_as_big()
    {
        using var h = new LevelHost(2);
        h.StartPlay();
        Assert.True(h.Shown("RateusCanvas/RateUs_PopUp"));
        h.Host.Run(4f);   // the stars light one by one, then the fifth goes out again
        // The fifth star is unlit but must still be drawn, at the size of the other four.
        AssertFiveStarsAlike(h.Host, lit: 4);
    }

    [Fact]
    public void The_menu_rating_shows_the_stars_chosen_at_one_size()
    {
        using var m = new Frontend.MenuHost();
        m.ReachMenu();
        m.Host.Click("MainCanvas/ExitButton");
        m.Host.Click("ExitCanvas/ExitPopup/Card/RateUs");
        m.Host.Step(20);
        // First all five stars, then index 1, which means two: choosing fewer has to put out the
        // three above it.
        m.Host.Click(Stars + "4");
        m.Host.Click(Stars + "1");
        m.Host.Step(20);
        AssertFiveStarsAlike(m.Host, lit: 2);
    }
}
