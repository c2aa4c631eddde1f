using Morvane.Platform.Device;
using Morvane.Platform.UI;

namespace Morvane.Game.Frontend.MainMenu;

/// <summary>Shows the app's version on the text of its own object.</summary>
public sealed class GameVersion : Morvane.Platform.Core.Script
{
    protected override void OnStart()
    {
        var text = GetComponent<Text>();
        if (text != null) text.Say("menu.version", Engine.Service<IDevice>().AppVersion);
    }
}
