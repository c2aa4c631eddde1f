using Morvane.Game.State;
using Morvane.Platform.Audio;
using Morvane.Platform.Core;
using Morvane.Platform.UI;

namespace Morvane.Game.Frontend.Panels;

/// <summary>
/// Short on-screen lines for the sounds a player needs to hear — the dog's bark, a train's horn, the countdown,
/// a scream — shown for a few seconds when the captions option is on.
/// </summary>
public sealed class Captions : Script
{
    public const float ShowSeconds = 2.5f;

    /// <summary>The line's box (shown while a caption stands) and its text.</summary>
    public GameObject box = null!;
    public Text line = null!;

    private Action<AudioClip> started = null!;
    private float left;
    private string? shown;

    /// <summary>The text key of the caption for a clip, or null when it needs none.</summary>
    public static string? KeyFor(string clip) => clip switch
    {
        "bark" => "caption.bark",
        "horn" => "caption.horn",
        "beep" => "caption.beep",
        "beep.go" => "caption.beep.go",
        "scream" => "caption.scream",
        "van.loop" => "caption.van",
        "jetski.loop" => "caption.jetski",
        "boat.loop" => "caption.boat",
        "freewheel.loop" => "caption.freewheel",
        "board.loop" => "caption.board",
        _ => null,
    };

    /// <summary>The caption for a clip in English, or null when it needs none.</summary>
    public static string? For(string clip) => KeyFor(clip) is { } key ? Texts.English.Table[key] : null;

    protected override void OnCreate()
    {
        started = OnClip;
        Engine.Audio.ClipStarted += started;
    }

    protected override void OnDestroy() => Engine.Audio.ClipStarted -= started;

    private void OnClip(AudioClip clip)
    {
        var key = KeyFor(clip.Name);
        if (key == null || !GameOptions.Of(Engine).Captions) return;
        if (!ReferenceEquals(key, shown)) { line.Say(key); shown = key; }
        left = ShowSeconds;
        box.SetActive(true);
    }

    protected override void OnUpdate()
    {
        if (left <= 0) return;
        left -= Engine.Time.UnscaledDeltaTime;
        if (left <= 0) box.SetActive(false);
    }
}
