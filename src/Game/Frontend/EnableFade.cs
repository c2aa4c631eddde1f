using System.Collections;
using Morvane.Game.Scenes;
using Morvane.Platform.Core;

namespace Morvane.Game.Frontend;

/// <summary>A full-screen fade that covers a hand-over (a pick-up, a vehicle swap) for 2.2 seconds of game time.</summary>
public sealed class EnableFade : Script
{
    public GameObject FadePanel = null!;

    public static EnableFade? instance;

    static EnableFade() => GameStatics.Add(static () => instance = null);

    protected override void OnCreate() => instance = this;

    public void StartFade()
    {
        FadePanel.SetActive(true);
        StartSequence(HideLater());
    }

    private IEnumerator HideLater()
    {
        yield return Wait.Seconds(2.2f);
        FadePanel.SetActive(false);
    }
}
