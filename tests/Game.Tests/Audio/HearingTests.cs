using Morvane.Game.Scenes;
using Morvane.Game.Tests.Level;
using Morvane.Platform.Audio;
using Morvane.Platform.Hosting;

namespace Morvane.Game.Tests.Audio;

/// <summary>What a player hears, taken from the headless host's mix: the same mixer the window plays.</summary>
public class HearingTests
{
    private static NullAudioBackend Recorder(HeadlessHost host) => host.Engine.Audio.Recorder!;

    [Theory]
    [InlineData(2, 60)]
    [InlineData(15, 60)]
    [InlineData(7, 20)]
    public void A_level_starts_without_a_clipped_sample_and_types_its_card_where_it_can_be_read(int level, int fps)
    {
        using var h = new LevelHost(level, frameRate: fps);
        var rec = Recorder(h.Host);
        var mix = rec.StartCapture(30);
        var typed = h.Host.Find("Subcanvas/LvlInfo_PopUp/Card/Objective")!.GetComponent<Platform.UI.Text>()!;
        // Nothing types under the intro: not a letter, not a tick, until the card is up.
        Assert.True(h.Host.RunUntil(() => h.Shown("Subcanvas/LvlInfo_PopUp"), 15f));
        Assert.DoesNotContain(rec.Events, e => e.Clip == "tick");
        Assert.Equal("", typed.Content);

        h.ReachObjective();
        int ticks = rec.Events.Count(e => e.Clip == "tick" && e.Kind == AudioEventKind.Play);
        Assert.InRange(ticks, 5, 80);
        Assert.Equal(0, mix.Measure().Clipped);
        Assert.True(mix.Measure().Peak < Mixer.Ceiling);
    }
}
