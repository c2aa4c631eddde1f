using Morvane.Platform.Rendering;

namespace Morvane.Platform.UI;

/// <summary>A sprite or plain rectangle, optionally cut by a fill (bars, radial timers).</summary>
public sealed class Image : Graphic
{
    private float fillAmount = 1f;

    public Sprite? Sprite { get; set; }
    public FillMethod Fill { get; set; }

    /// <summary>Share shown by the fill, kept within 0..1 (a NaN counts as empty).</summary>
    public float FillAmount { get => fillAmount; set => fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f); }
    public bool FillClockwise { get; set; } = true;
    public bool PreserveAspect { get; set; }

    internal override void Emit(UiDrawList list, in UiElement e, Color tint)
    {
        ref var c = ref list.Add();
        c.Kind = UiDrawKind.Quad;
        e.Fill(ref c);
        c.Color = tint;
        c.Sprite = Sprite;
        c.Fill = Fill;
        c.FillAmount = Fill == FillMethod.None ? 1f : fillAmount;
        c.FillClockwise = FillClockwise;
        c.PreserveAspect = PreserveAspect;
    }
}
