using Morvane.Game.State;
using Morvane.Platform.Core;
using Morvane.Platform.Services;
using Morvane.Platform.Settings;

namespace Morvane.Game.Ads;

/// <summary>
/// The consent gate: brings the user's consent information up to date, shows the consent form where one is
/// required, and then starts the three primary ad managers in order. A failed update leaves them unstarted.
/// </summary>
public sealed class GDPRScript : Script
{
    /// <summary>Hashed id of the test device that sees the consent flow as if in the EEA (scene value).</summary>
    public string testDeviceHashedId = "";

    private ConsentForm? _consentForm;

    public ConsentForm? consentForm => _consentForm;

    protected override void OnCreate()
    {
        var debug = new ConsentDebugSettings { DebugGeography = DebugGeography.Eea };
        if (testDeviceHashedId.Length > 0) debug.TestDeviceHashedIds.Add(testDeviceHashedId);
        var request = new ConsentRequestParameters { TagForUnderAgeOfConsent = false, ConsentDebugSettings = debug };
        Engine.Service<ConsentInformation>().Update(request, OnConsentInfoUpdated);
    }

    public void OnConsentInfoUpdated(FormError? error)
    {
        if (!Engine.IsMainThread) { Engine.Post(() => OnConsentInfoUpdated(error)); return; }
        if (IsDestroyed) return;
        if (error != null)
        {
            Engine.Log.Error(error.ToString());
            return;
        }
        if (Engine.Service<ConsentInformation>().IsConsentFormAvailable()) LoadConsentForm();

        // The managers start without waiting for the form; the SDK's completion comes from a worker thread.
        var network = Engine.Service<PrimaryAdNetwork>();
        network.Initialize(_ => network.ExecuteOnMainThread(StartManagers));
    }

    private static void StartManagers()
    {
        Live(MediationManager.Instance)?.AdsInitilize();
        Live(MediationManager1.Instance)?.AdsInitilize();
        Live(MediationManager2.Instance)?.AdsInitilize();
    }

    private static T? Live<T>(T? m) where T : EngineObject => EngineObject.IsAlive(m) ? m : null;

    public void LoadConsentForm() => ConsentForm.Load(OnLoadConsentForm);

    public void OnLoadConsentForm(ConsentForm? form, FormError? error)
    {
        if (!Engine.IsMainThread) { Engine.Post(() => OnLoadConsentForm(form, error)); return; }
        if (IsDestroyed) return;
        if (error != null || form == null)
        {
            Engine.Log.Error(error?.ToString() ?? "The consent form could not be loaded");
            return;
        }
        _consentForm = form;
        if (Engine.Service<ConsentInformation>().ConsentStatus != ConsentStatus.Required) return;
        // One question at a time: on a first start the game's own privacy question comes first, the ad network's
        // consent after it has been answered.
        if (PrivacyAnswered) form.Show(OnShowForm);
        else showWhenAnswered = true;
    }

    private bool showWhenAnswered;

    private bool PrivacyAnswered => Engine.Service<SettingsStore>().GetInt(SettingsKeys.PrivacyPolicy) == 1;

    protected override void OnUpdate()
    {
        if (!showWhenAnswered || !PrivacyAnswered) return;
        showWhenAnswered = false;
        if (_consentForm != null && Engine.Service<ConsentInformation>().ConsentStatus == ConsentStatus.Required) _consentForm.Show(OnShowForm);
    }

    public void OnShowForm(FormError? error)
    {
        if (!Engine.IsMainThread) { Engine.Post(() => OnShowForm(error)); return; }
        if (IsDestroyed) return;
        if (error != null)
        {
            Engine.Log.Error(error.ToString());
            return;
        }
        // A fresh form for later; it is shown again only while consent is still required.
        LoadConsentForm();
    }
}
