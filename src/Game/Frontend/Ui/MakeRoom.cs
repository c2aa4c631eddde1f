using System.Numerics;
using Morvane.Platform.Core;
using Morvane.Platform.UI;

namespace Morvane.Game.Frontend.Ui;

/// <summary>
/// Moves a neighbour aside while this object is shown and back when it goes: the success panel's Share button
/// stands centred under the card's buttons, and steps left only when a promotion banner arrives beside it.
/// </summary>
public sealed class MakeRoom : Behaviour
{
    public RectTransform? Neighbour;
    public Vector2 WhileShown, WhileHidden;

    protected override void OnEnable() { if (Neighbour != null) Neighbour.AnchoredPosition = WhileShown; }

    protected override void OnDisable() { if (Neighbour != null) Neighbour.AnchoredPosition = WhileHidden; }
}
