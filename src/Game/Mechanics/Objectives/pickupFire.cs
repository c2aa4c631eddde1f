using Morvane.Game.Scenes;
using Morvane.Platform.Animation;
using Morvane.Platform.Core;
using Morvane.Platform.Kits;

namespace Morvane.Game.Mechanics.Objectives;

/// <summary>
/// Putting a fire out: the fire button shows the extinguisher (or the dog's sand spray), the steam and the hiss,
/// plays the watering pose, and three seconds of game time later the fire, steam, spray and hiss are gone and the
/// joystick is handed back with its thumb centred.
/// </summary>
public sealed class pickupFire : Script
{
    public const float WateringSeconds = 3f;
    public const string ReadyState = "S_IDLE1", WateringState = "watering", DoneState = "S_IDLE";

    /// <summary>The firefighting component of the level being played (the one created last).</summary>
    public static pickupFire? ins { get => insSlot.Value; set => insSlot.Value = value; }
    private static readonly EngineLocal<pickupFire?> insSlot = new();

    public Animator animator = null!;

    /// <summary>True until the fire button is first pressed: the level controller keeps level 0's joystick hidden meanwhile.</summary>
    public bool inOffing;

    public GameObject smoke = null!;
    public GameObject fe = null!;
    public GameObject fire = null!;
    public GameObject ExtinguisherSound = null!;

    protected override void OnCreate()
    {
        ins = this;
        inOffing = true;
    }

    // A registry left pointing at a destroyed level's fire would have later scenes hide a dead extinguisher.
    protected override void OnDestroy()
    {
        if (ins == this) ins = null;
    }

    /// <summary>The fire button.</summary>
    public void click()
    {
        inOffing = false;
        fe.SetActive(true);
        smoke.SetActive(true);
        animator.Play(WateringState);
        ExtinguisherSound.SetActive(true);
        Invoke(nameof(jsOn), WateringSeconds);
    }

    /// <summary>End of the watering: the fire is out and the walker is free again.</summary>
    public void jsOn()
    {
        animator.Play(DoneState);
        Joystick.Current?.Reset();
        FindObjectOfType<ILevelRig>()?.Joystick.SetActive(true);
        ExtinguisherSound.SetActive(false);
        fe.SetActive(false);
        smoke.SetActive(false);
        fire.SetActive(false);
    }
}
