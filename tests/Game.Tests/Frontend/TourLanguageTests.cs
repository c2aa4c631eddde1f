using Morvane.Tours;

namespace Morvane.Game.Tests.Frontend;

/// <summary>
/// The whole tour of screens and panel states, in every language: at each stop every text fits its box, nothing is
/// drawn over anything else by mistake, and no word on screen comes from anywhere but the tables.
/// </summary>
public class TourLanguageTests
{
    [Theory]
    [MemberData(nameof(ScreenLayoutTests.Stops), MemberType = typeof(ScreenLayoutTests))]
    public void Every_stop_of_the_tour_holds_in_every_language(string leg, int width, int height)
    {
        ScreenTour? tour = null;
        var problems = ScreenLayoutTests.Walk(leg, width, height, d =>
        {
            // Words from outside the tables are the same in any window; looked for at the design size.
            tour ??= new ScreenTour(d.Engine, () => d.Step(), () => LayoutCheck.Overlaps(d)) { Literals = width == 1280 };
            var scene = d.Engine.Scenes.ActiveScene.Name;
            tour.StepEachLanguage = scene != State.SceneNames.Loading;
            tour.Look(scene);
            return tour.Take();
        });
        Assert.True(problems.Count == 0, $"{problems.Count} problems:\n" + string.Join("\n", problems.Take(60)));
    }
}
