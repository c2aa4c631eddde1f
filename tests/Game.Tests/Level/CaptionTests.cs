/*
 * Plays levels with the captions option on or off and reads the line in the caption box while it
 * is showing. The box appears only for a moment, so the tests poll it frame by frame instead of
 * looking once. The last test skips the level and checks the table from sound names to captions
 * directly.
 */
using Morvane.Game.State;
using Morvane.Platform.UI;

namespace Morvane.Game.Tests.Level;

/// <summary>Captions for the sounds a player needs, shown only when the option is on.</summary>
public class CaptionTests
{
    private const string Box = "CaptionCanvas/Caption";

    /// <summary>
    /// A null caption means that none may appear.
    /// </summary>
    [Theory]
    [InlineData(0, true, "[Dog barks]")]      // the kennel pup barks every few seconds
    [InlineData(20, true, "[Countdown beep]")] // the race's countdown
    [InlineData(0, false, null)]
    public void A_needed_sound_shows_its_caption_for_a_moment_when_captions_are_on(int level, bool on, string? caption)
    {
        using var h = new LevelHost(level);
        GameOptions.Of(h.Host.Engine).Captions = on;
        h.StartPlay();
        // Gathers each line that shows up. With an expected caption the wait ends as soon as it is
        // seen; with null it runs the full 15 s, so the empty set covers that whole stretch.
        var seen = new HashSet<string>();
        h.Host.RunUntil(() =>
        {
            if (h.Shown(Box)) seen.Add(h.Host.Find(Box + "/Line")!.GetComponent<Text>()!.Content);
            return caption != null && seen.Contains(caption);
        }, 15f);
        if (caption == null) { Assert.Empty(seen); return; }
        Assert.Contains(caption, seen);
        // It goes again after a few seconds, unless the sound comes again.
        Assert.True(h.Host.RunUntil(() => !h.Shown(Box), 8f));
    }

    [Fact]
    public void The_vans_engine_is_captioned_when_it_starts_not_while_it_stands()
    {
        using var h = new LevelHost(2);
        GameOptions.Of(h.Host.Engine).Captions = true;
        h.StartPlay();
        // The rating popup may lie over this level; it is closed only if it is there, so that play
        // can go on.
        if (h.Host.IsClickable("RateusCanvas/RateUs_PopUp/Card/Later")) { h.Host.Click("RateusCanvas/RateUs_PopUp/Card/Later"); h.Host.Step(); }
        // Gives an empty text while the box is hidden, so a line left over from an earlier caption
        // isn't taken for a current one.
        string Line() => h.Shown(Box) ? h.Host.Find(Box + "/Line")!.GetComponent<Text>()!.Content : "";
        // Two seconds standing still must bring no engine caption; only then does W set the van
        // going.
        h.Host.Run(2f);
        Assert.NotEqual("[Engine running]", Line());
        h.Host.Press(Platform.Input.Key.W);
        Assert.True(h.Host.RunUntil(() => Line() == "[Engine running]", 5f), "no caption as the engine started");
        h.Host.Release(Platform.Input.Key.W);
    }

    /// <summary>
    /// A null row is a sound that stays without a caption, such as clicks and footsteps.
    /// </summary>
    [Theory]
    [InlineData("van.loop", "[Engine running]")]
    [InlineData("bark", "[Dog barks]")]
    [InlineData("horn", "[Train horn]")]
    [InlineData("beep", "[Countdown beep]")]
    [InlineData("beep.go", "[Go!]")]
    [InlineData("scream", "[Someone screams]")]
    [InlineData("click", null)]
    [InlineData("steps.loop", null)]
    public void Only_the_sounds_a_player_needs_have_captions(string clip, string? caption)
    {
        Assert.Equal(caption, Morvane.Game.Frontend.Panels.Captions.For(clip));
    }
}
