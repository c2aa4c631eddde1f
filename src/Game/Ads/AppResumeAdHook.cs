using Morvane.Platform.Core;

namespace Morvane.Game.Ads;

/// <summary>
/// Starts the first app-open load and shows the app-open ad when the app comes back, except right after a
/// full-screen ad: that ad's own pause and resume are swallowed while <see cref="notopenAdcall"/> is set.
/// </summary>
public sealed class AppResumeAdHook : Script
{
    /// <summary>Set when an interstitial or rewarded ad opens; cleared here on the second notification after it.</summary>
    public static bool notopenAdcall { get => notopenAdcallSlot.Value; set => notopenAdcallSlot.Value = value; }
    private static readonly EngineLocal<bool> notopenAdcallSlot = new();

    public static AppResumeAdHook? instance { get => instanceSlot.Value; set => instanceSlot.Value = value; }
    private static readonly EngineLocal<AppResumeAdHook?> instanceSlot = new();

    /// <summary>The app-open ad unit (scene value).</summary>
    public string appOpenAdUnitId = "";

    public int count { get; private set; }

    protected override void OnCreate()
    {
        if (EngineObject.IsAlive(instance))
        {
            Destroy(GameObject);
            return;
        }
        DontDestroyOnLoad(GameObject);
        instance = this;
        AppOpenAdManager.Instance.Attach(Engine);
        AppOpenAdManager.Instance.AdUnitId = appOpenAdUnitId;
    }

    protected override void OnStart() => AppOpenAdManager.Instance.LoadAd();

    protected override void OnPause(bool paused)
    {
        Engine.Log.Info(notopenAdcall ? "App State is True" : "App State is False");
        Engine.Log.Info("App State is " + count.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (notopenAdcall)
        {
            count++;
            if (count == 2)
            {
                notopenAdcall = false;
                count = 0;
            }
            return;
        }
        if (!paused) AppOpenAdManager.Instance.ShowAdIfAvailable();
    }
}
