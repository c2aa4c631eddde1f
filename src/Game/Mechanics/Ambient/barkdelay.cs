using System.Collections;
using Morvane.Platform.Audio;
using Morvane.Platform.Core;

namespace Morvane.Game.Mechanics.Ambient;

/// <summary>
/// A dog that barks every five seconds of game time from its first frame; hiding it ends the barking for good.
/// </summary>
public sealed class barkdelay : Script
{
    public const float Interval = 5f;
    public const float Volume = 0.4f;

    // A wait carries only its length, so one serves every bark of every dog.
    private static readonly WaitSeconds Pause = Wait.Seconds(Interval);

    public AudioClip bark = null!;

    private AudioSource? source;

    protected override void OnStart()
    {
        source = GetComponent<AudioSource>();
        StartSequence(barking());
    }

    private IEnumerator barking()
    {
        while (true)
        {
            yield return Pause;
            source?.PlayOneShot(bark, Volume);
        }
    }
}
