using Morvane.Game.Frontend.MainMenu;
using Morvane.Game.State;
using Morvane.Platform.Core;
using Morvane.Platform.Settings;

namespace Morvane.Game.Level;

/// <summary>How a finished or skipped level unlocks the next one of its mode.</summary>
public sealed class CLProgress : Script
{
    /// <summary>The next level becomes current; the mode's highest unlocked level only ever grows.</summary>
    public void updateLevel(string key, int currentLevel) => Advance(key, currentLevel, log: true);

    public int getUpdatedLevel(string key, int currentLevel)
    {
        Advance(key, currentLevel, log: false);
        return Engine.Service<SettingsStore>().GetInt(key);
    }

    private void Advance(string key, int currentLevel, bool log)
    {
        var store = Engine.Service<SettingsStore>();
        bool raised = false;
        // The next level and its unlock belong together: saved as one, a kill cannot leave either without the other.
        using (var batch = store.BeginBatch())
        {
            store.SetInt(key, currentLevel + 1);
            int next = store.GetInt(key);
            string savedKey = SettingsKeys.SavedQuestKeyFor(mainmenu.Choice);
            if (store.GetInt(savedKey) < next)
            {
                store.SetInt(savedKey, next);
                raised = true;
            }
            batch.Commit();
        }
        if (raised && log) Engine.Log.Info("Proceed to level : " + (currentLevel + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
