/*
 * Shows the loading bar on the first start within an engine's run and the main menu at once on
 * later starts: OnStart picks the canvas by the isShow flag, and OnUpdate fills the bar, then
 * swaps the canvases.
 */
using Morvane.Game.Scenes;
using Morvane.Platform.Core;
using Morvane.Platform.UI;

namespace Morvane.Game.Frontend.MainMenu;

/// <summary>
/// The canvas-switching variant of the first-entry loading bar: it fills on every fourth frame, scaled so the bar
/// takes about two seconds at any frame rate.
/// </summary>
public sealed class loadinBarMainMenu : Script
{
    public static bool isShow { get => isShowSlot.Value; set => isShowSlot.Value = value; }
    private static readonly EngineLocal<bool> isShowSlot = new();

    public bool isStartLoading;
    public Image loading = null!;
    public Canvas mainmenuCanvas = null!;
    public Canvas loadingBarCanvas = null!;
    public float waittime = 10f;

    protected override void OnStart()
    {
        if (isShow)
        {
            Engine.Log.Info("mainmenu canvas");
            loadingBarCanvas.GameObject.SetActive(false);
            mainmenuCanvas.GameObject.SetActive(true);
            return;
        }
        loadingBarCanvas.GameObject.SetActive(true);
        Engine.Log.Info("loadincanvas");
        isStartLoading = true;
        isShow = true;
    }

    protected override void OnUpdate()
    {
        if (!isStartLoading || Engine.Time.FrameCount % 4 != 0) return;
        if (loading.FillAmount >= 1f)
        {
            loadingBarCanvas.GameObject.SetActive(false);
            mainmenuCanvas.GameObject.SetActive(true);
            isStartLoading = false;
        }
        else
        {
            // With waittime at 10 a step adds 2 × DeltaTime: at 60 frames per second that is 1/30
            // every fourth frame, so 30 steps, or 120 frames, fill the bar. A larger waittime
            // shortens the wait.
            loading.FillAmount += waittime * 0.2f * Engine.Time.DeltaTime;
        }
    }
}
