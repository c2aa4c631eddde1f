using System.Collections;
using System.Numerics;
using Morvane.Game.Level;
using Morvane.Platform.Animation;
using Morvane.Platform.Audio;
using Morvane.Platform.Core;
using Morvane.Platform.Kits;
using Morvane.Platform.Physics;

namespace Morvane.Game.Mechanics;

/// <summary>
/// A dog's paw zone: standing in it offers the paw button; pressing it freezes the dog, turns it to the level's
/// target, plays the level's action and two seconds of game time later applies the three object lists.
/// </summary>
public sealed class dogpickup : Script
{
    public const float PickSeconds = 2f;

    public GameManager gm = null!;
    public GameObject pickbutton = null!;
    public GameObject[] objtobefalse = Array.Empty<GameObject>();
    public GameObject[] objtobetrue = Array.Empty<GameObject>();
    public bool startontrigger;
    public GameObject[] objdestroy = Array.Empty<GameObject>();
    public Vector3 targetPosition;

    protected override void OnStart() => gm = FindObjectOfType<GameManager>()!;

    private Joystick? Stick => gm.Joystick.GetComponent<Joystick>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        if (!startontrigger)
        {
            pickbutton.SetActive(true);
            return;
        }
        var stick = Stick;
        if (stick != null) stick.Enabled = false;
        objectactivation();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag("Player")) pickbutton.SetActive(false);
    }

    /// <summary>The paw button.</summary>
    public void pickupi()
    {
        gm.GetComponent<AudioSource>()?.PlayOneShot(gm.checksound, 1f);
        var stick = Stick;
        if (stick != null) stick.Enabled = false;
        Engine.Log.Info("PickPi");
        pickbutton.SetActive(false);
        StartSequence(picking());
    }

    public IEnumerator picking()
    {
        Engine.Log.Info("Target");
        var dog = gm.Dog;
        if (gm.target != null)
        {
            var p = dog.Transform.Position;
            var t = gm.target.Transform.Position;
            targetPosition = new Vector3(t.X, p.Y, t.Z);
            dog.Transform.LookAt(targetPosition, Vector3.UnitY);
        }
        if (gm.anim != null) dog.GetComponent<Animator>()?.Play(gm.anim.Name);
        yield return Wait.Seconds(PickSeconds);
        var stick = Stick;
        if (stick != null) stick.Enabled = true;
        objectactivation();
    }

    /// <summary>Shows, then hides, then destroys, each list first to last.</summary>
    public void objectactivation() => ObjectLists.Apply(objtobetrue, objtobefalse, objdestroy);
}
