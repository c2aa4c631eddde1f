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
        foreach (var d in dogs) Assert.True(d.GetComponent<AudioSource>() != null, $"{d.GameObject.Name} barks into nothing");
        var rec = Recorder(h.Host);
        rec.ClearEvents();
        h.Host.Run(barkdelayInterval + 0.5f);
        Assert.Contains(rec.Events, e => e.Clip == "bark" && e.Kind is AudioEventKind.Play or AudioEventKind.Merged && e.Volume > 0);
    }

    private const float barkdelayInterval = Morvane.Game.Mechanics.Ambient.barkdelay.Interval;
}
