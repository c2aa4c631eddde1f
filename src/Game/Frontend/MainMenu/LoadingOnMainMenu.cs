/*
 * Runs a bar that measures time, not real loading, before handing over to MainCanvas. OnStart
 * either empties the bar for OnUpdate to fill or, once firsttime is false, swaps straight to the
 * menu. OnUpdate clears that flag only when the bar is full, so an entry left halfway shows the
 * bar again.
 */
using Morvane.Game.Scenes;
using Morvane.Platform.Core;
using Morvane.Platform.UI;

namespace Morvane.Game.Frontend.MainMenu;

/// <summary>The bar that fills before the main menu shows on its first entry in a run; later entries skip it.</summary>
public sealed class LoadingOnMainMenu : Script
{
    public GameObject loadingBarFiller = null!;
    public GameObject MainCanvas = null!;
    /// <summary>
    /// At 0.2 per second an empty bar needs five seconds of scaled time.
    /// </summary>
    public float Speed = 0.2f;

    public static bool firsttime { get => firsttimeSlot.Value; set => firsttimeSlot.Value = value; }
    private static readonly EngineLocal<bool> firsttimeSlot = new(true);

    private Image? bar;

    protected override void OnStart()
    {
        Engine.Time.TimeScale = 1f;
        bar = loadingBarFiller.GetComponent<Image>();
        if (firsttime)
        {
            if (bar != null) bar.FillAmount = 0f;
            return;
        }
        GameObject.SetActive(false);
        MainCanvas.SetActive(true);
    }

    protected override void OnUpdate()
    {
        if (bar == null) return;
        bar.FillAmount += Speed * Engine.Time.DeltaTime;
        if (bar.FillAmount == 1f)
        {
            MainCanvas.SetActive(true);
            firsttime = false;
            GameObject.SetActive(false);
        }
    }
}
