using Morvane.Game.Frontend.Panels;
using Morvane.Game.Tests.Level;
using Morvane.TestSupport;

namespace Morvane.Game.Tests.Levels;

/// <summary>
/// The mission popup types its objective against real time; once the player has pressed OK nothing of it may keep
/// running, so play after OK allocates nothing per frame. The levels with the longest objectives show it best.
/// </summary>
public class ObjectivePopupSteadyPlayTests
{
    [Theory]
    [InlineData(11)]
    [InlineData(17)]
    public void Play_after_OK_allocates_nothing_per_frame(int level)
    {
        using var h = new LevelHost(level);
        h.StartPlay();
        var typer = h.Host.Engine.FindObjectOfType<InstructionPanelTextList>(includeInactive: true)!;
        string objective = h.Host.Engine.Ui.Words[typer.List_of_objectives[typer.currentLevel_neumber]];
        // The countdown's text is rebuilt each second by design; keep it out of the figure.
        h.Gm.decreasetime = false;
        h.Host.Run(3f);   // the start of play settles (music, first sounds)
        Assert.Equal(0, SteadyAllocation.Least(() => h.Host.Step(600)));
        // What the popup showed is the whole objective, typed to its end.
        Assert.Equal(objective, typer.objective_textField.Content);
        Assert.False(h.Shown("Subcanvas/LvlInfo_PopUp"));
    }
}
