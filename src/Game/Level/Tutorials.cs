using Morvane.Game.State;
using Morvane.Platform.Core;
using Morvane.Platform.Settings;
using Morvane.Platform.UI;

namespace Morvane.Game.Level;

/// <summary>The one-time tutorial: numbered pages the player steps through before the very first level.</summary>
public sealed class Tutorials : Script
{
    public Image tutorialPanel = null!;
    public int progress;
    public GameManager gm = null!;

    /// <summary>The pick-up page's text and the key it names: a dog picks up with a paw button, a person with PICK.</summary>
    public Text? pickUpText;
    public Platform.Input.Key pickUpKey;

    /// <summary>Shows the next page, or after the last one hands the level back to the controller.</summary>
    public void tutorialOk()
    {
        Engine.Service<SettingsStore>().SetInt(SettingsKeys.Tutorial, 0);
        var panel = tutorialPanel.Transform;
        int steps = panel.ChildCount;
        if (progress > steps - 1)
        {
            Engine.Log.Info("Value of Progress when Comel :" + progress.ToString(System.Globalization.CultureInfo.InvariantCulture));
            tutorialPanel.GameObject.SetActive(false);
            gm.PlayerOn();
            Engine.Time.TimeScale = 1;
            return;
        }
        tutorialPanel.GameObject.SetActive(true);
        if (progress == 0 && pickUpText != null)
            pickUpText.Say(LevelTable.IsDogMode(gm.Lvl) ? "tutorial.pickUp.dog.text" : "tutorial.pickUp.text", pickUpKey);
        panel.GetChild(progress).GameObject.SetActive(true);
        if (progress > 0) panel.GetChild(progress - 1).GameObject.SetActive(false);
        progress++;
        Engine.Log.Info("Value of Progress :" + progress.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>The skip button: jumps past the pages.</summary>
    public void CompleteTutorial()
    {
        progress = 9;
        tutorialOk();
    }
}
