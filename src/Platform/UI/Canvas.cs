using Morvane.Platform.Core;

namespace Morvane.Platform.UI;

/// <summary>
/// A root of UI drawn over the 3D picture. Switching <see cref="Behaviour.Enabled"/> off hides the whole canvas and
/// takes it out of pointer routing without deactivating its object. Higher <see cref="SortOrder"/> draws later (on top);
/// equal orders draw in the order the canvases were enabled. A canvas under another canvas is part of its parent's
/// drawing (its own sort order is ignored) but its switch still hides it.
/// </summary>
public sealed class Canvas : Behaviour
{
    private int sortOrder;

    public int SortOrder
    {
        get => sortOrder;
        set { if (sortOrder != value) { sortOrder = value; uiSystem?.CanvasOrderChanged(); } }
    }

    private UiSystem? uiSystem;
    internal int EnableSerial;

    public RectTransform RectTransform { get; private set; } = null!;

    internal override void OnAttached()
    {
        RectTransform = RectTransform.On(GameObject);
        RectTransform.Canvas = this;
    }

    internal override void EngineActivated()
    {
        uiSystem = Engine.Ui;
        uiSystem.AddCanvas(this);
    }

    internal override void EngineDeactivated() => uiSystem?.RemoveCanvas(this);

    internal override void EngineDestroyed()
    {
        if (RectTransform.Canvas == this) RectTransform.Canvas = null;
    }
}
