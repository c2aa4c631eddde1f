using Morvane.Platform.Core;
using Morvane.Platform.UI;

namespace Morvane.Game.Frontend.LevelMap;

/// <summary>Shows a "scroll for more" hint only while the list has more below.</summary>
public sealed class ScrollHint : Script
{
    public ScrollView view = null!;
    public GameObject hint = null!;

    protected override void OnUpdate()
    {
        bool more = !view.AtEnd;
        if (hint.ActiveSelf != more) hint.SetActive(more);
    }
}
