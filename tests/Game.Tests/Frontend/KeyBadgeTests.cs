using Morvane.Game.State;
using Morvane.Platform.UI;

namespace Morvane.Game.Tests.Frontend;

public class KeyBadgeTests
{
    [Theory]
    [InlineData(SceneNames.MainMenu)]
    [InlineData(SceneNames.CharacterSelection)]
    [InlineData(SceneNames.LevelSelection)]
    public void Every_button_of_a_menu_screen_names_the_key_that_works_it(string scene)
    {
        using var host = FrontendHost.Start(scene);
        var missing = new List<string>();
        var buttons = new List<Button>();
        foreach (var root in host.ActiveScene.Roots) root.GetComponentsInChildren(buttons, includeInactive: true);
        foreach (var b in buttons)
        {
            // Level tiles are picked with the arrows and Enter: a key for each of thirty tiles would be noise.
            if (b.GameObject.Path.Contains("/Board/Scroll/", StringComparison.Ordinal)) continue;
            // So are the controls page's 34 binding buttons.
            if (b.GameObject.Path.Contains("/ControlsPage/Bindings/", StringComparison.Ordinal)) continue;
            // And the six languages, each named in itself.
            if (b.GameObject.Path.Contains("/LanguagePage/", StringComparison.Ordinal)) continue;
            if (b.BadgeLabel == null || !b.ShowKeyBadge) missing.Add(b.GameObject.Path);
        }
        Assert.True(missing.Count == 0, string.Join("\n", missing));
    }
}
