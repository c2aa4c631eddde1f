namespace Morvane.Game.State;

/// <summary>Every key the game keeps in the settings store. Integers unless noted; a missing key reads 0 or "".</summary>
public static class SettingsKeys
{
    /// <summary>The coin balance.</summary>
    public const string TotalScore = "TotalScore";
    /// <summary>Highest unlocked human-mode level.</summary>
    public const string SavedQuest = "SavedQuest";
    /// <summary>Highest unlocked dog-mode level (absolute, 15–29); the main menu creates it with 15.</summary>
    public const string SavedQuest1 = "SavedQuest1";
    /// <summary>The human-mode level to play next.</summary>
    public const string Level = "Level";
    /// <summary>The dog-mode level to play next (absolute).</summary>
    public const string Level1 = "Level1";
    /// <summary>Exists once the tutorial has been shown; its value is never used.</summary>
    public const string Tutorial = "Tutorial";
    /// <summary>1 while a double-coins video is pending.</summary>
    public const string DoubleCoin = "DoubleCoin";
    /// <summary>1 while a free-coins reward waits to be paid.</summary>
    public const string WatchYes = "WatchYes";
    /// <summary>Free-coins rewards paid in the current window (0–3).</summary>
    public const string watchv = "watchv";
    /// <summary>1 while the free-coins button is locked.</summary>
    public const string watchtime = "watchtime";
    /// <summary>Text: when the free-coins lock ends; empty when there is none.</summary>
    public const string Firstdate = "Firstdate";
    /// <summary>1 when character 1 is unlocked.</summary>
    public const string car1 = "car1";
    /// <summary>1 when character 2 is unlocked.</summary>
    public const string car2 = "car2";
    /// <summary>1 once the privacy policy was accepted.</summary>
    public const string PrivacyPolicy = "PrivacyPolicy";
    /// <summary>Text: the promotion feed's address; missing means the built-in default, empty means no feed at all.</summary>
    public const string PromoFeedUrl = "PromoFeedUrl";
    /// <summary>Text: the store's web address of an app's page, up to the app's identifier; missing means the default.</summary>
    public const string StorePagePrefix = "StorePagePrefix";

    /// <summary>Keys that configure the game rather than record play: erasing the progress keeps them.</summary>
    public static readonly string[] Configuration = [PromoFeedUrl, StorePagePrefix];

    /// <summary>The current-level key of a mode (0 human, else dog).</summary>
    public static string LevelKeyFor(int choice) => choice != 0 ? Level1 : Level;

    /// <summary>The highest-unlocked-level key of a mode (0 human, else dog).</summary>
    public static string SavedQuestKeyFor(int choice) => choice != 0 ? SavedQuest1 : SavedQuest;
}
