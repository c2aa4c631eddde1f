using Morvane.Platform.Core;

namespace Morvane.Platform.Services;

/// <summary>Which stand-in network an ad comes from.</summary>
public enum AdNetwork { Primary, Fallback }

/// <summary>The ad formats whose fill the simulation controls separately.</summary>
public enum AdFormat { Banner, MediumRectangle, Interstitial, Rewarded, AppOpen }

/// <summary>Orientation an app-open ad is laid out for; values follow the engine's orientation numbering.</summary>
public enum AdOrientation { Portrait = 1, PortraitUpsideDown = 2, LandscapeLeft = 3, LandscapeRight = 4 }

/// <summary>The primary network's ad request. The game only ever sends the default one.</summary>
public sealed class AdRequest
{
    public IReadOnlyList<string> Keywords { get; init; } = Array.Empty<string>();
}

/// <summary>A banner size in density-independent pixels, drawn 1:1 on the reference canvas.</summary>
public readonly record struct AdSize(int Width, int Height)
{
    public static readonly AdSize Banner = new(320, 50);
    public static readonly AdSize MediumRectangle = new(300, 250);
    public static readonly AdSize Leaderboard = new(728, 90);
}

public enum AdPosition { Top, Bottom, TopLeft, TopRight, BottomLeft, BottomRight, Center }

/// <summary>Why a load failed. Its text form is what the game logs.</summary>
public sealed class LoadAdError
{
    public const int InternalError = 0, InvalidRequest = 1, NetworkError = 2, NoFill = 3;
    public LoadAdError(int code, string message, string domain = "morvane.ads") { Code = code; Message = message; Domain = domain; }
    public int Code { get; }
    public string Message { get; }
    public string Domain { get; }
    public override string ToString() => $"Code: {Code}, Domain: {Domain}, Message: {Message}";
}

/// <summary>Why a full-screen ad could not be shown.</summary>
public sealed class AdError
{
    public const int AlreadyShown = 1, NotReady = 2, AnotherAdShowing = 3;
    public AdError(int code, string message) { Code = code; Message = message; }
    public int Code { get; }
    public string Message { get; }
    public override string ToString() => $"Code: {Code}, Message: {Message}";
}

public readonly record struct Reward(string Type, double Amount);

public enum AdValuePrecision { Unknown = 0, Estimated = 1, PublisherProvided = 2, Precise = 3 }

/// <summary>What an impression earned: <see cref="Value"/> in millionths of <see cref="CurrencyCode"/>.</summary>
public sealed class AdValue
{
    public AdValue(long value, AdValuePrecision precision, string currencyCode) { Value = value; Precision = precision; CurrencyCode = currencyCode; }
    public long Value { get; }
    public AdValuePrecision Precision { get; }
    public string CurrencyCode { get; }
}

/// <summary>Raises SDK callbacks one handler at a time, so a throwing game handler is logged with its component and the others still run.</summary>
internal static class SdkEvents
{
    public static void Raise(Log log, Action? handlers, string name)
    {
        if (handlers == null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action)d)(); } catch (Exception ex) { log.Exception(d.Target, name, ex); }
        }
    }

    public static void Raise<T>(Log log, Action<T>? handlers, T arg, string name)
    {
        if (handlers == null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action<T>)d)(arg); } catch (Exception ex) { log.Exception(d.Target, name, ex); }
        }
    }

    public static void Raise<T1, T2>(Log log, Action<T1, T2>? handlers, T1 a, T2 b, string name)
    {
        if (handlers == null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action<T1, T2>)d)(a, b); } catch (Exception ex) { log.Exception(d.Target, name, ex); }
        }
    }

    /// <summary>For listener interfaces: one call, logged against the listener when it throws.</summary>
    public static void Call(Log log, object? listener, string name, Action call)
    {
        try { call(); } catch (Exception ex) { log.Exception(listener, name, ex); }
    }
}
