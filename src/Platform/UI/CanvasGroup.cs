using Morvane.Platform.Core;

namespace Morvane.Platform.UI;

/// <summary>
/// Fades and locks a whole subtree: alpha multiplies with every group above, interactability is the AND of every
/// group above, and with <see cref="BlocksRaycasts"/> off the subtree's graphics let the pointer through.
/// A disabled group component has no effect.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    private float alpha = 1f;

    public float Alpha { get => alpha; set => alpha = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f; }
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;

    internal override void OnAttached() => RectTransform.On(GameObject).Group = this;

    internal override void EngineDestroyed()
    {
        var rt = GameObject.GetComponent<RectTransform>();
        if (rt != null && rt.Group == this) rt.Group = null;
    }
}
