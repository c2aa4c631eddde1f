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

    /// <summary>The caption for a clip, or null when it needs none.</summary>
    public static string? For(string clip) => clip switch
    {
        "bark" => "[Dog barks]",
        "horn" => "[Train horn]",
        "beep" => "[Countdown beep]",
        "beep.go" => "[Go!]",
        "scream" => "[Someone screams]",
        "van.loop" => "[Engine running]",
        "jetski.loop" => "[Jetski engine roars]",
        "boat.loop" => "[Toy boat motor hums]",
        "freewheel.loop" => "[Bike wheels whir]",
        "board.loop" => "[Skateboard wheels rumble]",
        _ => null,
    };

    protected override void OnCreate()
    {
        started = OnClip;
        Engine.Audio.ClipStarted += started;
    }

    protected override void OnDestroy() => Engine.Audio.ClipStarted -= started;

    private void OnClip(AudioClip clip)
    {
        var text = For(clip.Name);
        if (text == null || !GameOptions.Of(Engine).Captions) return;
        if (!ReferenceEquals(text, shown)) { line.Content = text; shown = text; }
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
