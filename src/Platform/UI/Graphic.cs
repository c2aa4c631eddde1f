using Morvane.Platform.Core;
using Morvane.Platform.Rendering;

namespace Morvane.Platform.UI;

/// <summary>
/// Something drawn in a UI rect. Its drawn alpha is <see cref="Color"/>.A × the fade alpha × every canvas group above.
/// A visible raycast target takes the pointer and hides from it whatever lies below — even at alpha 0, so a clear
/// backdrop still guards the screen under a popup.
/// </summary>
public abstract class Graphic : Behaviour
{
    private float fadeAlpha = 1f, fadeFrom = 1f, fadeTo = 1f, fadeDuration, fadeElapsed;
    private bool fadeUnscaled;
    internal bool Fading;
    // The selectable tinting this graphic, valid for the walk numbered TintFrame.
    internal Selectable? TintedBy;
    internal int TintFrame = -1;
    private UiSystem? ui;

    public Color Color { get; set; } = Color.White;

    /// <summary>Whether this graphic takes (and blocks) the pointer.</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform { get; private set; } = null!;

    /// <summary>The alpha multiplier a fade drives, apart from <see cref="Color"/> so game-set colours survive it.</summary>
    public float FadeAlphaValue => fadeAlpha;

    internal override void OnAttached()
    {
        RectTransform = RectTransform.On(GameObject);
        if (RectTransform.Graphic != null && RectTransform.Graphic != this)
            throw new InvalidOperationException($"'{GameObject.Path}' already has a {RectTransform.Graphic.GetType().Name}; one graphic per object");
        RectTransform.Graphic = this;
    }

    internal override void EngineDestroyed()
    {
        if (RectTransform.Graphic == this) RectTransform.Graphic = null;
        ui?.StopFade(this);
    }

    /// <summary>
    /// Fades the alpha multiplier from its current value to <paramref name="target"/> over <paramref name="duration"/>
    /// seconds, of game time or, with <paramref name="ignoreTimeScale"/>, of real time (it then runs at time scale 0).
    /// </summary>
    public void FadeAlpha(float target, float duration, bool ignoreTimeScale)
    {
        target = float.IsFinite(target) ? Math.Clamp(target, 0f, 1f) : 0f;
        if (!(duration > 0) || !float.IsFinite(duration))
        {
            fadeAlpha = target;
            StopFading();
            return;
        }
        fadeFrom = fadeAlpha; fadeTo = target; fadeDuration = duration; fadeElapsed = 0; fadeUnscaled = ignoreTimeScale;
        if (!Fading) { ui = GameObject.Engine.Ui; ui.StartFade(this); Fading = true; }
    }

    /// <summary>Sets the fade multiplier at once, stopping any fade.</summary>
    public void SetFadeAlpha(float alpha) => FadeAlpha(alpha, 0, true);

    private void StopFading()
    {
        if (Fading) { ui?.StopFade(this); Fading = false; }
    }

    /// <summary>Advances the fade; false once it reached its target.</summary>
    internal bool StepFade(float scaledDelta, float realDelta)
    {
        fadeElapsed += fadeUnscaled ? realDelta : scaledDelta;
        float t = Math.Clamp(fadeElapsed / fadeDuration, 0f, 1f);
        fadeAlpha = fadeFrom + (fadeTo - fadeFrom) * t;
        if (t >= 1f) { Fading = false; return false; }
        return true;
    }

    /// <summary>Writes this graphic's draw commands; <paramref name="tint"/> carries alpha and button tints.</summary>
    internal abstract void Emit(UiDrawList list, in UiElement e, Color tint);
}
