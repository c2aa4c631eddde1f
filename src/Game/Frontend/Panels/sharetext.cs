using Morvane.Platform.Core;
using Morvane.Platform.Device;

namespace Morvane.Game.Frontend.Panels;

/// <summary>Shares a prepared subject and text through the device (the desktop copies them and says so).</summary>
public sealed class sharetext : Script
{
    public string subject = "";
    public string body = "";
    /// <summary>The texts' keys (the body's with its one argument): when set, the share is written in the language in force.</summary>
    public string? subjectKey, bodyKey, bodyArgument;

    public void shareText()
    {
        var words = Engine.Ui.Words;
        if (subjectKey != null) subject = words[subjectKey];
        if (bodyKey != null) body = words.Format(bodyKey, bodyArgument);
        Engine.Service<IDevice>().Share(subject, body);
    }
}
