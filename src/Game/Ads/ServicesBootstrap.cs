using Morvane.Game.Ads;
using Morvane.Game.Analytics;
using Morvane.Platform.Core;

namespace Morvane.Game.Ads;

/// <summary>
/// Places the ad managers, the consent gate, the app-open hook and the analytics start-up once per run: every
/// object is kept across scene loads, and a second call (a later scene, a reload) finds them and does nothing.
/// </summary>
public static class ServicesBootstrap
{
    public static void Place(Engine engine)
    {
        // The player's options apply before the first scene shows, whichever scene that is.
        State.GameOptions.Of(engine);
        // Marked on the engine at once, so a second call in the same scene build (before any creation
        // callback has registered a manager) finds it too.
        if (engine.TryService<Placed>() != null) return;
        engine.SetService(new Placed());

        // The fallback first: the primary managers fall back to it from their first request on.
        Add<FallbackAdsManager>("FallbackAdsManager", f =>
        {
            f.GAME_ID = ServicesConfiguration.FallbackGameId;
            f.bannerPosition = ServicesConfiguration.FallbackBannerPosition;
        });
        Add<MediationManager>("MediationManager", m => Fill(m, ServicesConfiguration.Primary0));
        Add<MediationManager1>("MediationManager1", m => Fill(m, ServicesConfiguration.Primary1));
        Add<MediationManager2>("MediationManager2", m => Fill(m, ServicesConfiguration.Primary2));
        // The gate comes after the managers: its completion starts all three.
        Add<GDPRScript>("GDPR", g => g.testDeviceHashedId = ServicesConfiguration.ConsentTestDevice);
        Add<AppResumeAdHook>("AppResumeAdHook", h => h.appOpenAdUnitId = ServicesConfiguration.AppOpen);
        var analytics = Add<AnalyticsBootstrap>("Analytics", null);
        analytics.GameObject.AddComponent<InitWithDefault>();
    }

    private sealed class Placed { }

    private static void Fill(AdMediationBase m, AdUnits units)
    {
        m.banner_Id = units.Banner;
        m.interstitial_Id = units.Interstitial;
        m.rewardedVideo_Id = units.Rewarded;
    }

    // Built inactive and switched on once its fields are set, so creation sees the scene values whether or not
    // a scene is being built.
    private static T Add<T>(string name, Action<T>? fill) where T : Component, new()
    {
        var go = new GameObject(name);
        go.SetActive(false);
        var c = go.AddComponent<T>();
        fill?.Invoke(c);
        Component.DontDestroyOnLoad(go);
        go.SetActive(true);
        return c;
    }
}
