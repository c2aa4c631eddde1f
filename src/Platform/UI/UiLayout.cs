using Morvane.Platform.Core;

namespace Morvane.Platform.UI;

/// <summary>One laid-out UI object of this frame, in drawing order.</summary>
internal struct UiElement
{
    public RectTransform Rt;
    public RectF Screen;
    public RectF Clip;
    public bool HasClip;
    public float Alpha;
    public bool Interactable;
    public bool Blocks;
    /// <summary>Index one past this element's last descendant.</summary>
    public int End;

    public readonly void Fill(ref UiDrawCommand c)
    {
        c.Rect = Screen;
        c.Pivot = Rt.Pivot;
        c.Rotation = 0;
        c.HasClip = HasClip;
        c.Clip = Clip;
    }
}

/// <summary>
/// Every visible UI object of every enabled canvas, laid out and listed back to front, with what the groups above it
/// make of its alpha, interactability and raycast blocking, and the clip of the scroll views it sits in. Each walk
/// has a new <see cref="Serial"/>; a selectable seen in it carries that serial, so one left out is known to be gone.
/// </summary>
internal sealed class UiLayout
{
    private UiElement[] elements = new UiElement[256];

    public int Count { get; private set; }
    public int Serial { get; private set; }

    public ref UiElement this[int index] => ref elements[index];

    /// <summary>
    /// The top-most shown modal layer (a popup's backdrop), else 0: keys and the focus reach only what is drawn from
    /// there on, the popup and what is above it.
    /// </summary>
    public int ModalFloor { get; private set; }

    /// <summary>Shown in the last walk, live and interactable through its groups.</summary>
    public bool IsLive(Selectable s) =>
        !s.IsDestroyed && s.IsActiveAndEnabled && s.SeenFrame == Serial && s.EffectiveInteractable;

    public void Gather(CanvasOrder order)
    {
        Serial++;
        Count = 0;
        ModalFloor = 0;
        var canvases = order.Sorted();
        for (int c = 0; c < canvases.Count; c++)
        {
            var canvas = canvases[c];
            if (!canvas.IsActiveAndEnabled || CanvasOrder.IsNested(canvas)) continue;
            Walk(canvas.GameObject, 1f, true, true, default, false);
        }
    }

    private void Walk(GameObject go, float alpha, bool interactable, bool blocks, RectF clip, bool hasClip)
    {
        if (!go.ActiveInHierarchy || go.IsDestroyed) return;
        var rt = go.GetComponent<RectTransform>();
        int index = -1;
        if (rt != null)
        {
            if (rt.Canvas != null && !rt.Canvas.IsActiveAndEnabled) return;
            var g = rt.Group;
            if (g != null && g.IsActiveAndEnabled)
            {
                alpha *= g.Alpha;
                interactable &= g.Interactable;
                blocks &= g.BlocksRaycasts;
            }
            rt.Ensure();
            if (Count == elements.Length) Array.Resize(ref elements, elements.Length * 2);
            index = Count++;
            if (rt.Modal) ModalFloor = index;
            ref var e = ref elements[index];
            e.Rt = rt;
            e.Screen = rt.ScreenRect;
            e.Clip = clip;
            e.HasClip = hasClip;
            e.Alpha = alpha;
            e.Interactable = interactable;
            e.Blocks = blocks;

            var s = rt.Selectable;
            if (s != null && s.IsActiveAndEnabled)
            {
                s.SeenFrame = Serial;
                s.EffectiveInteractable = interactable && s.Interactable;
                s.ElementIndex = index;
                var target = s.Target;
                if (target != null) { target.TintedBy = s; target.TintFrame = Serial; }
            }
            var sv = rt.Scroll;
            if (sv != null && sv.IsActiveAndEnabled)
            {
                sv.Clamp();
                clip = hasClip ? clip.Intersect(rt.ScreenRect) : rt.ScreenRect;
                hasClip = true;
            }
        }
        var kids = go.Transform.Children;
        for (int i = 0; i < kids.Count; i++) Walk(kids[i].GameObject, alpha, interactable, blocks, clip, hasClip);
        if (index >= 0) elements[index].End = Count;
    }
}
