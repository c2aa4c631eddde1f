using Morvane.Platform.Core;

namespace Morvane.Platform.Services;

/// <summary>Debug geography of the consent module: disabled, the European Economic Area, or outside it.</summary>
public enum DebugGeography { Disabled = 0, Eea = 1, NotEea = 2 }

public enum ConsentStatus { Unknown = 0, NotRequired = 1, Required = 2, Obtained = 3 }

public enum ConsentChoice { None, Accepted, Declined }

public sealed class ConsentDebugSettings
{
    public DebugGeography DebugGeography { get; set; } = DebugGeography.Disabled;
    /// <summary>Hashed ids of the test devices the debug geography applies to; other devices use their real region.</summary>
    public List<string> TestDeviceHashedIds { get; set; } = new();
}

public sealed class ConsentRequestParameters
{
    public bool TagForUnderAgeOfConsent { get; set; }
    public ConsentDebugSettings? ConsentDebugSettings { get; set; }
}

public sealed class FormError
{
    public const int Internal = 1, Network = 2, InvalidOperation = 3, Timeout = 4;
    public FormError(int errorCode, string message) { ErrorCode = errorCode; Message = message; }
    public int ErrorCode { get; }
    public string Message { get; }
    public override string ToString() => $"Code: {ErrorCode}, Message: {Message}";
}

/// <summary>The simulated device's side of consent: where it is, who it is, what the user chose.</summary>
public sealed class ConsentSimulation
{
    /// <summary>Whether the device really is in the EEA (when no debug geography applies to it).</summary>
    public bool InEea { get; set; }

    /// <summary>This device's hashed id, matched against a request's test-device list.</summary>
    public string DeviceHashedId { get; set; } = "";

    /// <summary>Make the next consent information updates fail (the module's server is unreachable).</summary>
    public bool UpdateFails { get; set; }

    public ConsentChoice Choice { get; internal set; }

    /// <summary>Where the desktop keeps the user's answer between runs; null keeps it in memory only.</summary>
    public string? StorePath { get; set; }

    internal void LoadStored(Log log)
    {
        if (StorePath == null || SafeFile.KindOf(StorePath) == FileKind.Missing) return;
        {
            // Only a small regular file: a FIFO or a device in its place must not hang or flood the start.
            var data = SafeFile.ReadCapped(StorePath, 256, out var reason);
            if (data == null) { log.Warning("Consent choice could not be read: " + reason); return; }
            var text = System.Text.Encoding.UTF8.GetString(data).Trim();
            if (Enum.TryParse<ConsentChoice>(text, out var c) && c != ConsentChoice.None) Choice = c;
        }
    }

    internal void Store(ConsentChoice choice, Log log)
    {
        Choice = choice;
        if (StorePath == null) return;
        try
        {
            // Written beside and renamed over, so a crash never leaves a half-written answer; only ever into a
            // regular file of its own (a link or FIFO at either name is moved aside, never written through).
            SafeFile.WriteReplacing(StorePath, System.Text.Encoding.UTF8.GetBytes(choice.ToString()), what => log.Warning("Consent choice: " + what));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warning("Consent choice could not be saved: " + ex.Message);
        }
    }
}

/// <summary>The consent module's information: brought up to date from the network, then read by the game.</summary>
public sealed class ConsentInformation
{
    private readonly AdControl control;
    private bool required;
    private bool formAvailable;

    public ConsentInformation(AdControl control) { this.control = control; }

    public static ConsentInformation Current => Core.Engine.Current.Service<ConsentInformation>();

    public ConsentStatus ConsentStatus { get; private set; } = ConsentStatus.Unknown;

    public bool IsConsentFormAvailable() => formAvailable;

    /// <summary>Asks the (simulated) server whether this user needs to consent; the completion comes on the main thread after a short delay.</summary>
    public void Update(ConsentRequestParameters parameters, Action<FormError?> onComplete)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        ArgumentNullException.ThrowIfNull(onComplete);
        var sim = control.Consent;
        var debug = parameters.ConsentDebugSettings;
        bool inEea = sim.InEea;
        if (debug != null && debug.DebugGeography != DebugGeography.Disabled && debug.TestDeviceHashedIds.Contains(sim.DeviceHashedId))
            inEea = debug.DebugGeography == DebugGeography.Eea;
        control.Schedule(new UpdateWork(this, inEea, parameters.TagForUnderAgeOfConsent, onComplete), control.NextDelay() * 0.5f);
    }

    private sealed class UpdateWork(ConsentInformation info, bool inEea, bool underAge, Action<FormError?> onComplete) : IPendingWork
    {
        public void Complete(AdControl control)
        {
            var sim = control.Consent;
            FormError? error = null;
            if (!control.Online) error = new FormError(FormError.Network, "Error making request: the device is offline");
            else if (sim.UpdateFails) error = new FormError(FormError.Internal, "Consent information could not be updated");
            if (error == null)
            {
                // A user tagged as under age is never asked; the form exists only where consent applies.
                info.required = inEea && !underAge;
                info.formAvailable = info.required;
                info.ConsentStatus = !info.required ? ConsentStatus.NotRequired
                    : sim.Choice != ConsentChoice.None ? ConsentStatus.Obtained : ConsentStatus.Required;
            }
            SdkEvents.Raise(control.Log, onComplete, error, "ConsentInformation.Update");
        }
    }

    internal void Answer(ConsentChoice choice)
    {
        control.Consent.Store(choice, control.Log);
        // Declining is an answer too: the module stops asking either way.
        ConsentStatus = ConsentStatus.Obtained;
    }

    /// <summary>Forgets the answer, as the module's reset does; the next update asks again.</summary>
    public void Reset()
    {
        control.Consent.Store(ConsentChoice.None, control.Log);
        ConsentStatus = ConsentStatus.Unknown;
        required = formAvailable = false;
    }

    internal bool Required => required;
}

/// <summary>A loaded consent form; shown over the game as a dialog with accept and decline.</summary>
public sealed class ConsentForm : IFullScreenContent
{
    private readonly AdControl control;
    private readonly ConsentInformation info;
    private Action<FormError?>? onDismissed;
    private bool used;

    private ConsentForm(AdControl control, ConsentInformation info) { this.control = control; this.info = info; }

    /// <summary>Loads the form; the completion gets the form or an error, on the main thread.</summary>
    public static void Load(Action<ConsentForm?, FormError?> onLoaded)
    {
        var engine = Core.Engine.Current;
        Load(engine.Service<AdControl>(), engine.Service<ConsentInformation>(), onLoaded);
    }

    internal static void Load(AdControl control, ConsentInformation info, Action<ConsentForm?, FormError?> onLoaded)
    {
        ArgumentNullException.ThrowIfNull(onLoaded);
        control.Schedule(new LoadWork(info, onLoaded), control.NextDelay() * 0.5f);
    }

    private sealed class LoadWork(ConsentInformation info, Action<ConsentForm?, FormError?> onLoaded) : IPendingWork
    {
        public void Complete(AdControl control)
        {
            if (!control.Online)
                SdkEvents.Raise<ConsentForm?, FormError?>(control.Log, onLoaded, null, new FormError(FormError.Network, "The form could not be loaded: the device is offline"), "ConsentForm.Load");
            else if (!info.IsConsentFormAvailable())
                SdkEvents.Raise<ConsentForm?, FormError?>(control.Log, onLoaded, null, new FormError(FormError.InvalidOperation, "No consent form is available"), "ConsentForm.Load");
            else
                SdkEvents.Raise<ConsentForm?, FormError?>(control.Log, onLoaded, new ConsentForm(control, info), null, "ConsentForm.Load");
        }
    }

    /// <summary>Shows the form; <paramref name="onDismissed"/> runs when the user has answered (null) or it could not be shown.</summary>
    public void Show(Action<FormError?> onDismissed)
    {
        ArgumentNullException.ThrowIfNull(onDismissed);
        FormError? error = null;
        if (used) error = new FormError(FormError.InvalidOperation, "This form was already shown; load a new one");
        else
        {
            var refused = control.ShowFullScreen(this);
            if (refused != null) error = new FormError(FormError.InvalidOperation, refused.Message);
        }
        if (error != null)
        {
            // Reported on the next frame, as a shown form would be: callers may reload from the callback.
            control.Schedule(new ShowFailed(onDismissed, error), 0f);
            return;
        }
        used = true;
        this.onDismissed = onDismissed;
    }

    private sealed class ShowFailed(Action<FormError?> cb, FormError error) : IPendingWork
    {
        public void Complete(AdControl control) => SdkEvents.Raise(control.Log, cb, error, "ConsentForm.Show");
    }

    AdNetwork IFullScreenContent.Network => AdNetwork.Primary;
    OverlayKind IFullScreenContent.Kind => OverlayKind.ConsentForm;
    bool IFullScreenContent.PausesApp => false;
    void IFullScreenContent.RaiseOpened() { }
    void IFullScreenContent.RaiseImpression() { }
    void IFullScreenContent.RaiseClicked() { }

    void IFullScreenContent.RaiseEnded(bool watchedToEnd, string button)
    {
        info.Answer(button == "accept" ? ConsentChoice.Accepted : ConsentChoice.Declined);
        var cb = onDismissed;
        onDismissed = null;
        SdkEvents.Raise(control.Log, cb, null, "ConsentForm.Show");
    }
}
