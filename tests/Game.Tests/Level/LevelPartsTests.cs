using Morvane.Game.Level;
using Morvane.Game.Mechanics.Controls;
using Morvane.Platform.Core;
using Morvane.Platform.Input;

namespace Morvane.Game.Tests.Level;

/// <summary>The controller's parts meet where they share something: the level's facts, the record of the controls.</summary>
public class LevelPartsTests
{
    private static GameManager Controller(LevelHost h) => h.Host.Find("GameController")!.GetComponent<GameManager>()!;

    [Fact]
    public void The_controller_plays_the_level_its_facts_describe()
    {
        // A day level with its own time: handed other facts before its first frame, the level follows them.
        using var h = new LevelHost(1);
        var gm = Controller(h);
        gm.Facts[1] = gm.Facts[1] with { Seconds = 4f, Night = true };
        h.Host.Step();
        Assert.Equal(4f, gm.timeleft[1]);
        Assert.False(gm.Light.ActiveSelf);
        Assert.True(gm.Lightfs.ActiveSelf);

        h.StartPlay();
        Assert.False(h.Shown("Subcanvas/Failed_PopUp"));
        h.Host.Run(3f);
        Assert.False(h.Shown("Subcanvas/Failed_PopUp"), "the level failed before its four seconds were up");
        Assert.True(h.Host.RunUntil(() => h.Shown("Subcanvas/Failed_PopUp"), 2f), "four seconds passed and the level went on");
    }

    [Fact]
    public void A_pause_brings_back_the_controls_the_last_hand_over_gave()
    {
        using var h = new LevelHost(4);
        h.StartPlay();
        var gm = h.Gm;
        Assert.True(gm.Joystick.ActiveSelf);

        // The person gets on a bike: the bike's controls take over from the stick.
        var handOver = new GameObject("ToBike");
        handOver.SetActive(false);
        handOver.AddComponent<changecontrols>().intoBike = true;
        handOver.SetActive(true);
        h.Host.Step();
        Assert.True(gm.BikeCanvas.Enabled);

        h.Host.Tap(Key.P);
        h.Host.Step();
        Assert.True(h.Shown("Subcanvas/Pause_PopUp"));
        Assert.False(gm.BikeCanvas.Enabled, "the bike's controls stayed up behind the pause panel");

        h.Host.Tap(Key.P);
        h.Host.Step();
        Assert.False(h.Shown("Subcanvas/Pause_PopUp"));
        Assert.True(gm.BikeCanvas.Enabled, "resume did not bring the bike's controls back");
    }
}
