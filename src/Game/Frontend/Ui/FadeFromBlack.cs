using Morvane.Platform.Core;
using Morvane.Platform.UI;

namespace Morvane.Game.Frontend.Ui;

/// <summary>Lifts the black that a scene opens with, then hides the panel through its <see cref="Fader"/>.</summary>
public sealed class FadeFromBlack : Script
{
    public float Seconds = 0.45f;

    private Image? black;
    private float t;

    protected override void OnEnable()
    {
        black ??= GetComponent<Image>();
        t = 0f;
    }

    protected override void OnUpdate()
    {
        t += Engine.Time.UnscaledDeltaTime;
        float a = 1f - MathF.Min(1f, t / Seconds);
        if (black != null) black.Color = black.Color.WithAlpha(a);
        if (a <= 0f)
        {
            var fader = GetComponent<Fader>();
            if (fader != null) fader.FadeOut(); else GameObject.SetActive(false);
        }
    }
}
