/*
 * Keeps key constants, their English wording and a bridge from save errors to keys, so that
 * callers name a text by constant and the words are looked up later. A failed save takes two
 * steps: SaveReasons turns the settings store's reason string into a key, and the wording of that
 * key then fills the {0} of the save-failed toast. Every key constant here has an entry in
 * English, so a new constant needs one too. Both tables are built once, when the class is
 * initialised, and are exposed read-only.
 */
namespace Morvane.Platform.UI;

/// <summary>
/// The English of the texts the platform shows by itself: key names on badges, the stand-in ad networks' screens,
/// the consent card's frame and the device's toasts. The game's tables carry these keys beside its own.
/// </summary>
public static class PlatformWords
{
    public const string KeyEnter = "key.enter", KeyEscape = "key.escape", KeyShift = "key.shift", KeyControl = "key.control",
        KeyAlt = "key.alt", KeySpace = "key.space", KeyBackspace = "key.backspace";

    public const string AdTitle = "ad.title", AdRewardedTitle = "ad.rewarded.title", AdLearnMore = "ad.learnMore",
        AdInterstitialBody = "ad.interstitial.body", AdRewardedBody = "ad.rewarded.body", AdRewardEarned = "ad.rewarded.earned",
        AdClose = "ad.close", AdAppOpenBody = "ad.appOpen.body", AdContinue = "ad.appOpen.continue";

    /// <summary>
    /// ConsentPad is a fragment, not a line of its own: filled with "Y" and "A" it gives "Y (pad
    /// A)", which then goes into one slot of ConsentFootnote.
    /// </summary>
    public const string ConsentTitle = "consent.title", ConsentBody = "consent.body", ConsentAccept = "consent.accept",
        ConsentDecline = "consent.decline", ConsentFootnote = "consent.footnote", ConsentPad = "consent.pad";

    public const string CrashClose = "crash.close";

    /// <summary>
    /// The four save keys have English wording equal to the store's own reason strings, so in
    /// English a reason comes back unchanged after the trip through its key. A new reason needs a
    /// constant, a SaveReasons entry and an English entry together.
    /// </summary>
    public const string ToastSaveFailed = "toast.saveFailed", ToastSavedAgain = "toast.savedAgain", SaveFolderMoved = "save.folderMoved",
        SaveFolderDenied = "save.folderDenied", SaveDiskFull = "save.diskFull", SaveDiskFailed = "save.diskFailed";

    /// <summary>The text key of each reason a save can fail for.</summary>
    public static readonly IReadOnlyDictionary<string, string> SaveReasons = new Dictionary<string, string>
    {
        [Settings.SettingsStore.FolderMovedReason] = SaveFolderMoved, [Settings.SettingsStore.FolderDeniedReason] = SaveFolderDenied,
        [Settings.SettingsStore.DiskFullReason] = SaveDiskFull, [Settings.SettingsStore.DiskFailedReason] = SaveDiskFailed,
    };

    /// <summary>
    /// Of these four, only ToastScreenshotSaved takes an argument; the others are complete as they
    /// stand.
    /// </summary>
    public const string ToastLinkFailed = "toast.linkFailed", ToastCopied = "toast.copied",
        ToastScreenshotSaved = "toast.screenshotSaved", ToastScreenshotFailed = "toast.screenshotFailed";

    /// <summary>
    /// Index initialisers overwrite silently, so a key listed twice keeps its later text instead of
    /// throwing. Placeholder numbers must match the order in which arguments are passed.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, string> English = new Dictionary<string, string>
    {
        [KeyEnter] = "Enter",
        [KeyEscape] = "Esc",
        [KeyShift] = "Shift",
        [KeyControl] = "Ctrl",
        [KeyAlt] = "Alt",
        [KeySpace] = "Space",
        [KeyBackspace] = "⌫",

        [AdTitle] = "Advertisement",
        [AdRewardedTitle] = "Rewarded video",
        [AdLearnMore] = "Learn more",
        [AdInterstitialBody] = "An ad. You can close it in a moment.",
        [AdRewardedBody] = "Watch to the end to earn the reward.",
        [AdRewardEarned] = "Reward earned.",
        [AdClose] = "Close",
        [AdAppOpenBody] = "Welcome back.",
        [AdContinue] = "Continue to app",

        [ConsentTitle] = "Your privacy",
        [ConsentBody] = "We and our partners use data to show you ads. Do you agree?",
        [ConsentAccept] = "Consent",
        [ConsentDecline] = "Do not consent",
        // {0}, {1}: how to accept and how to decline, each "Y (pad A)".
        [ConsentFootnote] = "Answer with {0} to consent, {1} not to",
        [ConsentPad] = "{0} (pad {1})",

        [CrashClose] = "Press Esc or Enter, or close the window.",

        // {0}: why, one of the four below.
        [ToastSaveFailed] = "Progress could not be saved: {0}. The game keeps trying.",
        [ToastSavedAgain] = "Progress is saved again",
        [SaveFolderMoved] = Settings.SettingsStore.FolderMovedReason,
        [SaveFolderDenied] = Settings.SettingsStore.FolderDeniedReason,
        [SaveDiskFull] = Settings.SettingsStore.DiskFullReason,
        [SaveDiskFailed] = Settings.SettingsStore.DiskFailedReason,

        [ToastLinkFailed] = "The link could not be opened",
        [ToastCopied] = "Copied to the clipboard",
        // {0}: where the picture went.
        [ToastScreenshotSaved] = "Screenshot saved to {0}",
        [ToastScreenshotFailed] = "The screenshot could not be saved",
    };
}
