using Morvane.Platform.Services;

namespace Morvane.Game.Ads;

/// <summary>The ad units of one primary ad manager.</summary>
public readonly record struct AdUnits(string Banner, string Interstitial, string Rewarded);

/// <summary>
/// The ad network identifiers the services objects get as scene values. They are configuration, kept together
/// here so no manager carries one of its own; none of them is written to the log.
/// </summary>
public static class ServicesConfiguration
{
    public static readonly AdUnits Primary0 = new("morvane-banner-a0", "morvane-interstitial-a0", "morvane-rewarded-a0");
    public static readonly AdUnits Primary1 = new("morvane-banner-a1", "morvane-interstitial-a1", "morvane-rewarded-a1");
    public static readonly AdUnits Primary2 = new("morvane-banner-a2", "morvane-interstitial-a2", "morvane-rewarded-a2");
    public const string AppOpen = "morvane-appopen-a0";
    public const string FallbackGameId = "morvane-fallback-game";
    public const FallbackBannerPosition FallbackBannerPosition = Platform.Services.FallbackBannerPosition.BottomCenter;
    /// <summary>The test device that sees the consent flow as if it were in the EEA.</summary>
    public const string ConsentTestDevice = "morvane-consent-test-device";
}
