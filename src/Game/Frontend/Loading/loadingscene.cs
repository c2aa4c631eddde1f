using System.Collections;
using System.Globalization;
using Morvane.Platform.Core;
using Morvane.Platform.UI;

namespace Morvane.Game.Frontend.Loading;

/// <summary>Loads the gameplay scene in the background and shows how far it got.</summary>
public sealed class loadingscene : Script
{
    public GameObject loadobj = null!;
    public GameObject loadingBarFiller = null!;
    public string levelName = "Enter Scene Name";
    public Text textPercentage = null!;

    private float shownProgress = float.NaN;

    protected override void OnStart() => StartSequence(Load());

    private IEnumerator Load()
    {
        var op = Engine.Scenes.LoadSceneAsync(levelName);
        if (op == null) yield break;   // unknown scene: the engine logged it; this screen stays
        while (true)
        {
            if (op.IsDone)
            {
                Engine.Log.Info("Loading complete");
                loadobj.SetActive(false);
                yield break;
            }
            ShowProgress(op.Progress);
            yield return null;
        }
    }

    /// <summary>Writes the percentage and the bar for a load progress of 0..1 (the engine stops at 0.9 until the switch).</summary>
    public void ShowProgress(float progress)
    {
        if (progress != shownProgress)
        {
            shownProgress = progress;
            int number = progress >= 0.9f ? 100 : (int)MathF.Round(progress * 100f, MidpointRounding.AwayFromZero);
            textPercentage.Say("loading.progress", new Words.Pct(number));
        }
        var bar = loadingBarFiller.GetComponent<Image>();
        if (bar == null) return;
        bar.FillAmount = progress;
        if (bar.FillAmount > 0.8f) bar.FillAmount = 1f;
    }
}
