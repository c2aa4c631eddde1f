/*
 * Runs menus and levels in a headless host and judges their sound by two kinds of evidence: the
 * recorder's events (play, merge, stop, finish) and captures of the mix, measured for clipping,
 * gaps and loudness. A test usually brings the host to the right screen, clears the events or
 * opens a capture, acts, lets frames run and then reads the result. That order matters, since
 * events left from the way there could satisfy a check meant for the action. The countdown test
 * needs no host and works out loudness from the clips' own samples.
 */
using Morvane.Game.Content.Audio;
using Morvane.Game.Frontend.Options;
using Morvane.Game.Scenes;
using Morvane.Game.State;
using Morvane.Game.Tests.Frontend;
using Morvane.Game.Tests.Level;
using Morvane.Platform.Audio;
using Morvane.Platform.Hosting;

namespace Morvane.Game.Tests.Audio;

/// <summary>What a player hears, taken from the headless host's mix: the same mixer the window plays.</summary>
public class HearingTests
{
    /// <summary>
    /// The null-forgiving mark means the engine must have a recorder; without one a test fails at
    /// its first use of the result.
    /// </summary>
    private static NullAudioBackend Recorder(HeadlessHost host) => host.Engine.Audio.Recorder!;

    [Theory]
    [InlineData(2, 60)]
    [InlineData(15, 60)]
    [InlineData(7, 20)]
    public void A_level_starts_without_a_clipped_sample_and_types_its_card_where_it_can_be_read(int level, int fps)
    {
        using var h = new LevelHost(level, frameRate: fps);
        var rec = Recorder(h.Host);
        // The capture opens before any frame is run here, so the clipping and peak checks at the
        // end cover the intro as well as the typing of the card.
        var mix = rec.StartCapture(30);
        var typed = h.Host.Find("Subcanvas/LvlInfo_PopUp/Card/Objective")!.GetComponent<Platform.UI.Text>()!;
        // Nothing types under the intro: not a letter, not a tick, until the card is up.
        Assert.True(h.Host.RunUntil(() => h.Shown("Subcanvas/LvlInfo_PopUp"), 15f));
        Assert.DoesNotContain(rec.Events, e => e.Clip == "tick");
        Assert.Equal("", typed.Content);

        h.ReachObjective();
        // Plays alone are counted, so other event kinds for the same tick cannot inflate the
        // number. The range fails both a card that types in silence and one that rattles.
        int ticks = rec.Events.Count(e => e.Clip == "tick" && e.Kind == AudioEventKind.Play);
        Assert.InRange(ticks, 5, 80);
        Assert.Equal(0, mix.Measure().Clipped);
        Assert.True(mix.Measure().Peak < Mixer.Ceiling);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(13)]
    [InlineData(15)]
    [InlineData(24)]
    [InlineData(29)]
    public void Every_barking_dog_of_a_level_is_heard(int level)
    {
        using var h = new LevelHost(level);
        h.StartPlay();
        var dogs = h.Host.Engine.FindObjectsOfType<Morvane.Game.Mechanics.Ambient.barkdelay>();
        Assert.NotEmpty(dogs);
        // Checked dog by dog before listening, so that a missing source is reported with the dog's
        // name.
        foreach (var d in dogs) Assert.True(d.GetComponent<AudioSource>() != null, $"{d.GameObject.Name} barks into nothing");
        var rec = Recorder(h.Host);
        rec.ClearEvents();
        // The wait is one Interval and half a second more, with Interval read from the mechanic
        // itself so that a change there lengthens the wait too.
        h.Host.Run(barkdelayInterval + 0.5f);
        Assert.Contains(rec.Events, e => e.Clip == "bark" && e.Kind is AudioEventKind.Play or AudioEventKind.Merged && e.Volume > 0);
    }

    private const float barkdelayInterval = Morvane.Game.Mechanics.Ambient.barkdelay.Interval;

    [Fact]
    public void Every_button_of_the_options_clicks_and_a_click_that_changes_the_scene_rings_out()
    {
        using var m = new MenuHost();
        m.ReachMenu();
        var rec = Recorder(m.Host);
        const string panel = "PopupCanvas/" + OptionsPanel.Name + "/Card/";
        m.Host.Click("MainCanvas/OptionsButton");
        m.Host.Step();
        // The order matters: Captions is pressed twice to put it back, SoundTab returns from the
        // display page, and Done comes last because it hides the panel that holds the other
        // buttons. Events are cleared before each press, so a click left from the button before
        // cannot pass for this one.
        foreach (var b in new[] { "SoundPage/MusicDown", "SoundPage/MusicUp", "SoundPage/EffectsDown", "SoundPage/EffectsUp",
                                  "SoundPage/Captions", "SoundPage/Captions", "DisplayTab", "SoundTab", "Done" })
        {
            rec.ClearEvents();
            m.Host.Click(panel + b);
            m.Host.Step();
            Assert.True(rec.Events.Any(e => e.Clip == "click" && e.Volume > 0), $"{b} made no click");
        }
        // Done hid the panel; its click still plays to its end.
        Assert.DoesNotContain(rec.Events, e => e.Clip == "click" && e.Kind == AudioEventKind.Stop);

        // From here the events cover two presses, Play and then HumanMode, the second of which
        // leads to another scene. Hence the test wants no click stopped and at least two finished;
        // the extra 0.2 s gives the last one time to end.
        rec.ClearEvents();
        m.Host.Click(MenuHost.Play);
        m.Host.Step();
        m.Host.Click("PlayerChoiceCanvas/PlayerChoicePanel/Card/HumanMode");
        Assert.True(m.Host.RunUntil(() => m.Host.ActiveScene.Name == SceneNames.CharacterSelection, 5f));
        m.Host.Run(0.2f);
        Assert.DoesNotContain(rec.Events, e => e.Clip == "click" && e.Kind == AudioEventKind.Stop);
        Assert.True(rec.Events.Count(e => e.Clip == "click" && e.Kind == AudioEventKind.Finished) >= 2);
    }

    /// <summary>RMS of the mix over <paramref name="seconds"/> from the moment <paramref name="clip"/>, which <paramref name="cause"/> brings, starts.</summary>
    private static double From(LevelHost h, Action cause, string clip, float seconds)
    {
        // Old events go first, or an earlier play of the same clip would end the wait at once. The
        // capture opens only when the new play has been seen, so the music before it does not
        // dilute the RMS.
        var rec = Recorder(h.Host);
        rec.ClearEvents();
        cause();
        Assert.True(h.Host.RunUntil(() => rec.Events.Any(e => e.Clip == clip && e.Kind == AudioEventKind.Play), 10f), $"{clip} never played");
        var mix = rec.StartCapture(10);
        h.Host.Run(seconds);
        Assert.Equal(0, mix.Measure().Clipped);
        return MixAnalysis.RmsDb(mix.Samples);
    }

    [Fact]
    public void The_mix_is_balanced_winning_as_present_as_losing_and_a_level_as_loud_as_the_menu()
    {
        double menu;
        using (var m = new MenuHost())
        {
            m.ReachMenu();
            var mix = Recorder(m.Host).StartCapture(10);
            m.Host.Run(8f);
            menu = MixAnalysis.RmsDb(mix.Samples);
        }
        double win, lose, level;
        // Winning and losing each get a fresh level, because either outcome ends play. The level's
        // own loudness is taken before levelcomplete is called and over the same 1.2 s as the
        // outcomes, so the figures compare like with like.
        using (var h = new LevelHost(2))
        {
            h.StartPlay();
            h.CloseAds();
            var mix = Recorder(h.Host).StartCapture(10);
            h.Host.Run(1.2f);
            level = MixAnalysis.RmsDb(mix.Samples);
            win = From(h, h.Gm.levelcomplete, "success", 1.2f);
        }
        using (var h = new LevelHost(2))
        {
            h.StartPlay();
            h.CloseAds();
            lose = From(h, h.Gm.showfailure, "fail", 1.2f);
        }
        // A comfortable level in both, and no jump between the menu and play.
        Assert.InRange(menu, -24, -15);
        // Both must lie in the band and within 3 dB of each other: a menu at -22 and a level at
        // -17 pass the band but fail the next line.
        Assert.InRange(level, -24, -15);
        Assert.InRange(level - menu, -3, 3);
        // The outcome stands out of the music, and winning is heard at least as well as losing.
        Assert.True(win >= level + 3, $"the win ({win:0.0} dB) is lost in the music ({level:0.0} dB)");
        // Half a decibel of slack: with losing at -14, winning may be as low as -14.5.
        Assert.True(win >= lose - 0.5, $"winning ({win:0.0} dB) is quieter than losing ({lose:0.0} dB)");
    }

    [Fact]
    public void The_countdown_sits_over_the_music_and_under_an_outcome()
    {
        // As heard: the clip's loudest 0.4 s, its own gain and the volume the game plays it at.
        static double Heard(string clip, float volume)
        {
            var c = SoundKit.Get(clip);
            var f = new float[c.FrameCount];
            // Brings signed 16-bit values to the range -1 to just under 1, so -16384 becomes -0.5.
            // One sample is read per frame.
            for (int i = 0; i < f.Length; i++) f[i] = c.Samples[i] / 32768f;
            // Four tenths of a second of samples, or the whole clip when it is shorter, so a brief
            // beep is not averaged with silence.
            int w = Math.Min(f.Length, Synth.Rate * 4 / 10);
            double best = -180;
            // The window moves by a quarter of its width, 0.1 s for a full one, so a loud passage
            // is not split between two windows. A remainder too short for a whole window is not
            // measured alone.
            for (int at = 0; at + w <= f.Length; at += w / 4) best = Math.Max(best, MixAnalysis.RmsDb(f.AsSpan(at, w)));
            // Gain and volume multiply the amplitude, which in decibels is an addition: a volume
            // of 0.5 takes off about 6 dB, 0.3 about 10.5.
            return best + MixAnalysis.Db(c.Gain * volume);
        }
        double music = Heard("music.game", 0.3f), fail = Heard("fail", 1f), win = Heard("success", 0.5f);
        double go = Heard("beep.go", 1f), beep = Heard("beep", 1f);
        // With the music at -20 dB, go may lie from -22 to -16 and the plain beep from -23 to -17.
        Assert.InRange(go - music, -2, 4);
        Assert.InRange(beep - music, -3, 3);
        Assert.True(fail - go >= 2, $"go ({go:0.0} dB) is as loud as failing ({fail:0.0} dB)");
        Assert.True(win >= fail, $"winning ({win:0.0} dB) under losing ({fail:0.0} dB)");
    }

    [Fact]
    public void The_music_runs_through_its_loop_joins_without_a_gap()
    {
        using (var m = new MenuHost())
        {
            m.ReachMenu();
            var mix = Recorder(m.Host).StartCapture(45);
            // The run is the track's own length and two seconds more, so a longer or shorter track
            // still crosses its join.
            m.Host.Run(SoundKit.Get("music.menu").Length + 2f);   // past the join
            var f = mix.Measure();
            Assert.Equal(0, f.Gaps);
            Assert.Equal(0, f.Clipped);
        }
        using var h = new LevelHost(2);
        h.StartPlay();
        h.Gm.decreasetime = false;   // the level's clock would end it first
        var play = Recorder(h.Host).StartCapture(40);
        h.Host.Run(SoundKit.Get("music.game").Length + 2f);
        var g = play.Measure();
        Assert.Equal(0, g.Gaps);
        Assert.Equal(0, g.Clipped);
        // Another sound could also keep the mix free of gaps, so the track itself must still be
        // audible after the join.
        Assert.True(Recorder(h.Host).IsAudible("music.game"));
    }

    [Theory]
    [InlineData(2, "van.loop")]
    [InlineData(1, "freewheel.loop")]
    [InlineData(8, "board.loop")]
    [InlineData(10, "jetski.loop")]
    [InlineData(25, "boat.loop")]
    public void The_players_own_vehicle_is_heard_rising_with_its_speed(int level, string clip)
    {
        // The starting values lose to the first frame heard, whatever its pitch.
        float loudest = 0, low = float.MaxValue, high = 0;
        int heardFrames = 0;
        var (h, d) = Levels.AutopilotTests.Play(level, eachFrame: d =>
        {
            // The callback may come before there is a Gm to ask, and such frames are skipped.
            if (d.Gm is not { } gm) return;
            var rec = gm.Engine.Audio.Recorder!;
            float v = rec.VolumeOf(clip);
            // Near-silent frames are left out of the count and of the pitch range, so the pitch of
            // a vehicle nobody hears cannot widen it.
            if (v <= 0.05f) return;
            heardFrames++;
            loudest = MathF.Max(loudest, v);
            float p = rec.PitchOf(clip);
            low = MathF.Min(low, p); high = MathF.Max(high, p);
        });
        using (h)
        {
            Assert.Equal(Demo.AutoOutcome.Won, d.Outcome);
            // This comes before the pitch check, whose numbers mean something only once frames
            // were heard. A pitch going from 0.8 to 1.2 spreads 0.4 and passes.
            Assert.True(heardFrames > 60, $"{clip} was heard on {heardFrames} frames");
            Assert.True(loudest >= 0.4f, $"{clip} at most {loudest}");
            Assert.True(high - low >= 0.3f, $"{clip}'s pitch stayed between {low} and {high}");
            // The outcome stops play: the ride falls silent under it.
            h.Host.Run(1f);
            Assert.True(Recorder(h.Host).VolumeOf(clip) < 0.05f, $"{clip} plays on under the success panel");
        }
    }
}
