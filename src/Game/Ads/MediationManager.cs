using Morvane.Platform.Core;

namespace Morvane.Game.Ads;

/// <summary>
/// The primary ad manager, reached by the rest of the game through <see cref="Instance"/>. The first scene places
/// it and keeps it across loads; until it is placed, <see cref="Instance"/> is null and requests are skipped.
/// </summary>
public sealed partial class MediationManager : Script
{
    public static MediationManager? Instance;

    static MediationManager() => Scenes.GameStatics.Add(static () => Instance = null);
}

// The requests the level and menus make. The waterfall behind them comes with the ad managers themselves.
public sealed partial class MediationManager
{
    public void ShowNativeBanner() { }
    public void HideNativeBanner() { }
    public void ShowAdmobInterstial() { }
    public void ShowAdmobRewardedVideo() { }
}
