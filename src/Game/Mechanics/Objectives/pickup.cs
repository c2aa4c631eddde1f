using System.Collections;
using System.Numerics;
using Morvane.Game.Frontend.Ui;
using Morvane.Game.Mechanics.Controls;
using Morvane.Platform.Animation;
using Morvane.Platform.Core;
using Morvane.Platform.Kits;
using Morvane.Platform.Physics;

namespace Morvane.Game.Mechanics.Objectives;

/// <summary>
/// A person's pick-up zone: standing in it offers the pick button (kept for <see cref="ButtonLinger"/> after the walker
/// leaves); pressing it freezes the walker, turns it to
/// <see cref="target"/>, plays <see cref="anim"/> and two seconds of game time later applies the three object lists.
/// With <see cref="startontrigger"/> the lists apply as soon as the walker enters.
/// </summary>
public sealed class pickup : Script
{
    public const float PickSeconds = 2f;

    /// <summary>
    /// Seconds a zone's button stays after the walker has left it: running through at full speed a player still has
    /// time to press it (the action then happens where the walker stands).
    /// </summary>
    public const float ButtonLinger = 0.8f;

    public ILevelRig gm = null!;
    public AnimationClip? anim;
    public GameObject pickbutton = null!;
    public GameObject? target;
    public GameObject[] objtobefalse = Array.Empty<GameObject>();
    public GameObject[] objtobetrue = Array.Empty<GameObject>();
    public GameObject? player;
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
            player = other.GameObject;
            pickbutton.SetActive(true);
            return;
        }
        if (anim != null)
        {
            var stick = Stick;
            if (stick != null) stick.Enabled = false;
            gm.Player.GetComponent<JoystickEvent>()?.Stop();
        }
        objectactivation();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        pickupFire.ins?.fe.SetActive(false);
        // The button stays a moment after the walker has gone through, so a late press still does the job.
        if (startontrigger) Leave();
        else lingering = ButtonLinger;
    }

    private float lingering; // seconds the button still stays after the walker left; 0 while in or gone

    private void Leave()
    {
        lingering = 0;
        player = null;
        pickbutton.SetActive(false);
    }

    protected override void OnUpdate()
    {
        if (lingering > 0 && (lingering -= Engine.Time.DeltaTime) <= 0) Leave();
    }

    /// <summary>The pick button.</summary>
    public void pickupi()
    {
        // A press after the walker left (a stale key press) has nobody to act on.
        if (player == null) return;
        var stick = Stick;
        if (stick != null) stick.Enabled = false;
        player.GetComponent<JoystickEvent>()?.Stop();
        lingering = 0;
        pickbutton.SetActive(false);
        StartSequence(picking());
    }

    public IEnumerator picking()
    {
        // The walker is read before the wait: leaving the zone meanwhile clears `player` but not this pick-up.
        var who = player!;
        EnableFade.instance?.StartFade();
        if (target != null)
        {
            var p = who.Transform.Position;
            var t = target.Transform.Position;
            targetPosition = new Vector3(t.X, p.Y, t.Z);
            who.Transform.LookAt(targetPosition, Vector3.UnitY);
        }
        if (anim != null) who.GetComponent<Animator>()?.Play(anim.Name);
        yield return Wait.Seconds(PickSeconds);
        var stick = Stick;
        if (stick != null) stick.Enabled = true;
        objectactivation();
    }

    /// <summary>Shows, then hides, then destroys, each list first to last.</summary>
    public void objectactivation() => ObjectLists.Apply(objtobetrue, objtobefalse, objdestroy);
}

/// <summary>The outcome of a pick-up: three object lists applied in a fixed order.</summary>
public static class ObjectLists
{
    public static void Apply(GameObject[] show, GameObject[] hide, GameObject[] destroy)
    {
        foreach (var o in show) o.SetActive(true);
        foreach (var o in hide) o.SetActive(false);
        foreach (var o in destroy) Component.Destroy(o);
    }
}
