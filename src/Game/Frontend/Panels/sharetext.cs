using Morvane.Platform.Core;
using Morvane.Platform.Device;

namespace Morvane.Game.Frontend.Panels;

/// <summary>Shares a prepared subject and text through the device (the desktop copies them and says so).</summary>
public sealed class sharetext : Script
{
    public string subject = "";
    public string body = "";

    public void shareText() => Engine.Service<IDevice>().Share(subject, body);
}
