using Morvane.Game.Frontend.MainMenu;
using Morvane.Game.State;
using Morvane.Platform.Core;
using Morvane.Platform.Services;

namespace Morvane.Game.Level;

// The level's analytics: the character in use, and five moments of every level on both channels.
public sealed partial class GameManager
{
    internal enum LevelMoment { Start, Success, Failed, Restart, Home }

    private static string KeyOf(LevelMoment m) => m switch
    {
        LevelMoment.Start => "Start",
        LevelMoment.Success => "Success",
        LevelMoment.Failed => "Failed",
        LevelMoment.Restart => "Restart",
        _ => "Home",
    };

    /// <summary>Sends a moment numbered n (1–30); the mode comes from n, not from the menu's choice.</summary>
    private void SendMoment(LevelMoment moment, int n, bool log)
    {
        bool human = !LevelTable.IsDogMode(n - 1);
        string key = KeyOf(moment);
        var parameters = new Dictionary<string, object> { [key] = n };
        Engine.Service<EngineAnalytics>().CustomData(human ? "Human_Mode_Level" : "Dog_Mode_Level", parameters);
        string name = (human ? "Human_Mode_Level" : "Dog_Mode_Level") + key + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Engine.Service<EventAnalytics>().LogEvent(name);
        if (log) Engine.Log.Info(name);
    }

    internal void SendLevelMoment(LevelMoment moment) => SendMoment(moment, Lvl + 1, log: true);

    private void SendPlayerSelected(int character)
    {
        var parameters = new Dictionary<string, object> { ["Player"] = character };
        Engine.Service<EngineAnalytics>().CustomData(mainmenu.Choice != 0 ? "Dog_Mode_Player_Selected" : "Human_Mode_Player_Selected", parameters);
    }

    /// <summary>The numbered reporter: counts its calls and reports the moment named by <paramref name="type"/> under that count.</summary>
    public void AnalyticsNew(AnalyticsType type)
    {
        counterlevel++;
        LevelMoment? moment = type switch
        {
            AnalyticsType.Success => LevelMoment.Success,
            AnalyticsType.Failed => LevelMoment.Failed,
            AnalyticsType.Restart => LevelMoment.Restart,
            AnalyticsType.Home => LevelMoment.Home,
            AnalyticsType.Start => LevelMoment.Start,
            _ => null,
        };
        if (moment is { } m) SendMoment(m, counterlevel, log: false);
    }
}
