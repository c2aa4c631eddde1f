using System.Collections;
using Morvane.Game.Scenes;
using Morvane.Platform.Core;
using Morvane.Platform.UI;

namespace Morvane.Game.Frontend.Ui;

/// <summary>
/// A full-screen fade that covers a hand-over (a pick-up, a vehicle swap) for 2.2 seconds of game time: the panel
/// darkens to black, holds while the scene's objects are swapped, and clears again as it goes.
/// </summary>
public sealed class EnableFade : Script
{
    public const float Seconds = 2.2f;
    private const float Ramp = 0.5f;

    public GameObject FadePanel = null!;

    public static EnableFade? instance { get => instanceSlot.Value; set => instanceSlot.Value = value; }
    private static readonly EngineLocal<EnableFade?> instanceSlot = new();

    private Image? panel;
    private float shownFor;

    protected override void OnCreate() => instance = this;

    public void StartFade()
    {
        FadePanel.SetActive(true);
        shownFor = 0f;
        Shade();
        StartSequence(HideLater());
    }

    private IEnumerator HideLater()
    {
        yield return Wait.Seconds(Seconds);
        FadePanel.SetActive(false);
    }

    protected override void OnUpdate()
    {
        if (!FadePanel.ActiveSelf) return;
        shownFor += Engine.Time.DeltaTime;
        Shade();
    }

    /// <summary>Black in the middle, see-through at both ends (a later start restarts the curve).</summary>
    private void Shade()
    {
        panel ??= FadePanel.GetComponent<Image>();
        if (panel == null) return;
        float inAlpha = MathF.Min(1f, shownFor / Ramp);
        float outAlpha = MathF.Min(1f, MathF.Max(0f, Seconds - shownFor) / Ramp);
        float a = MathF.Min(inAlpha, outAlpha);
        if (panel.Color.A != a) panel.Color = panel.Color.WithAlpha(a);
    }
}
