using System.Collections;
using System.Numerics;
using Morvane.Platform.Animation;
using Morvane.Platform.Audio;
using Morvane.Platform.Core;
using Morvane.Platform.Kits;
using Morvane.Platform.Physics;

namespace Morvane.Game.Mechanics.Objectives;

/// <summary>
/// A dog's paw zone: standing in it offers the paw button (kept for <see cref="pickup.ButtonLinger"/> after the dog
/// leaves); pressing it freezes the dog, turns it to the level's target, plays the level's action and two seconds of
/// game time later applies the three object lists.
/// </summary>
public sealed class dogpickup : Script
{
    public const float PickSeconds = 2f;

    public ILevelRig gm = null!;
    public GameObject pickbutton = null!;
    public GameObject[] objtobefalse = Array.Empty<GameObject>();
    public GameObject[] objtobetrue = Array.Empty<GameObject>();
    public bool startontrigger;
    public GameObject[] objdestroy = Array.Empty<GameObject>();
    public Vector3 targetPosition;

    protected override void OnStart() => gm = FindObjectOfType<ILevelRig>()!;

    private Joystick? Stick => gm.Joystick.GetComponent<Joystick>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        if (!startontrigger)
        {
            lingering = 0;
            pickbutton.SetActive(true);
            return;
        }
        var stick = Stick;
        if (stick != null) stick.Enabled = false;
        objectactivation();
    }

    protected override void OnTriggerExit(Collider other)
    {
        // The button stays a moment after the dog has run out, so a late press still does the job.
        if (other.CompareTag("Player")) lingering = pickup.ButtonLinger;
    }

    private float lingering; // seconds the button still stays after the walker left; 0 while in or gone

    protected override void OnUpdate()
    {
        if (lingering <= 0 || (lingering -= Engine.Time.DeltaTime) > 0) return;
        lingering = 0;
        pickbutton.SetActive(false);
    }

    /// <summary>The paw button.</summary>
    public void pickupi()
    {
        gm.PlayCheckSound();
        var stick = Stick;
        if (stick != null) stick.Enabled = false;
        Engine.Log.Info("PickPi");
        lingering = 0;
        pickbutton.SetActive(false);
        StartSequence(picking());
    }

    public IEnumerator picking()
    {
        Engine.Log.Info("Target");
        var dog = gm.Dog;
        // The dog turns to the thing it works on, then back to the way it was going, so the player's heading
        // (and the camera behind it) carry on as before.
        var heading = dog.Transform.Rotation;
        if (gm.DogTarget is { } target)
        {
            var p = dog.Transform.Position;
            var t = target.Transform.Position;
            targetPosition = new Vector3(t.X, p.Y, t.Z);
            dog.Transform.LookAt(targetPosition, Vector3.UnitY);
        }
        if (gm.DogAction is { } action) dog.GetComponent<Animator>()?.Play(action.Name);
        // The last moments of the action turn it back (the action's objects may hide this zone as it ends).
        yield return Wait.Seconds(PickSeconds - TurnBackSeconds);
        var turned = dog.Transform.Rotation;
        for (float t = 0; t < TurnBackSeconds; t += Engine.Time.DeltaTime)
        {
            dog.Transform.Rotation = Quaternion.Slerp(turned, heading, t / TurnBackSeconds);
            yield return null;
        }
        dog.Transform.Rotation = heading;
        var stick = Stick;
        if (stick != null) stick.Enabled = true;
        objectactivation();
    }

    /// <summary>Seconds the dog takes to turn back to its heading after the action.</summary>
    public const float TurnBackSeconds = 0.3f;

    /// <summary>Shows, then hides, then destroys, each list first to last.</summary>
    public void objectactivation() => ObjectLists.Apply(objtobetrue, objtobefalse, objdestroy);
}
