using Morvane.Game.Frontend.MainMenu;
using Morvane.Game.State;
using Morvane.Platform.Core;
using Morvane.Platform.Services;

namespace Morvane.Game.Level;

/// <summary>The level's analytics: the character in use, and five moments of every level on both channels.</summary>
internal sealed class LevelReport(GameManager gm)
{
    internal enum Moment { Start, Success, Failed, Restart, Home }

    private static string KeyOf(Moment m) => m switch
    {
        Moment.Start => "Start",
        Moment.Success => "Success",
        Moment.Failed => "Failed",
        Moment.Restart => "Restart",
        _ => "Home",
    };

    private Engine Engine => gm.Engine;

    /// <summary>Sends a moment numbered n (1–30); the mode comes from n, not from the menu's choice.</summary>
    private void SendMoment(Moment moment, int n, bool log)
    {
        bool human = !LevelTable.IsDogMode(n - 1);
        string key = KeyOf(moment);
        var parameters = new Dictionary<string, object> { [key] = n };
        Engine.Service<EngineAnalytics>().CustomData(human ? "Human_Mode_Level" : "Dog_Mode_Level", parameters);
        string name = (human ? "Human_Mode_Level" : "Dog_Mode_Level") + key + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Engine.Service<EventAnalytics>().LogEvent(name);
        if (log) Engine.Log.Info(name);
    }

    public void SendLevelMoment(Moment moment) => SendMoment(moment, gm.Lvl + 1, log: true);

    public void SendPlayerSelected(int character)
    {
        var parameters = new Dictionary<string, object> { ["Player"] = character };
        Engine.Service<EngineAnalytics>().CustomData(mainmenu.Choice != 0 ? "Dog_Mode_Player_Selected" : "Human_Mode_Player_Selected", parameters);
    }

    /// <summary>The numbered reporter: counts its calls and reports the moment named by <paramref name="type"/> under that count.</summary>
    public void AnalyticsNew(GameManager.AnalyticsType type)
    {
        GameManager.counterlevel++;
        Moment? moment = type switch
        {
            GameManager.AnalyticsType.Success => Moment.Success,
            GameManager.AnalyticsType.Failed => Moment.Failed,
            GameManager.AnalyticsType.Restart => Moment.Restart,
            GameManager.AnalyticsType.Home => Moment.Home,
            GameManager.AnalyticsType.Start => Moment.Start,
            _ => null,
        };
        if (moment is { } m) SendMoment(m, GameManager.counterlevel, log: false);
    }
}
