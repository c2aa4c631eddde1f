using System.Numerics;
using Morvane.Game.Scenes;
using Morvane.Platform.Animation;
using Morvane.Platform.Core;
using Morvane.Platform.Kits;

namespace Morvane.Game.Mechanics.Controls;

/// <summary>
/// The walking controller of the person and the dog: turns the on-screen joystick's notifications into the
/// locomotion parameters "Vertical", "Horizontal" and "Run", shows the footstep loop for land or water, and toggles
/// running through the stick's forward speed.
/// </summary>
public sealed class JoystickEvent : Script
{
    public const string StickName = "joystick";
    public const float WalkSpeed = 5f, RunStartSpeed = 15f, RunSpeed = 10f;

    public static JoystickEvent? ins { get => insSlot.Value; set => insSlot.Value = value; }
    private static readonly EngineLocal<JoystickEvent?> insSlot = new();

    public Animator? m_Animator;
    public Joystick stick = null!;
    public bool b_Running;
    public GameObject Walksound = null!;
    public GameObject WalkinWaterSound = null!;

    private WaterTrigger? water;
    // The stick notifies every frame; "back" and "forward" are written once per streak, not 60 times a second,
    // so holding the stick neither allocates nor grows the log without end.
    private bool loggedBack, loggedForward;
    private Joystick? subscribedTo;
    // Made once, so subscribing on every activation allocates nothing.
    private JoystickMovedHandler? movedHandler;
    private JoystickMoveEndedHandler? endedHandler;

    protected override void OnCreate()
    {
        ins = this;
        movedHandler = OnJoystickMoved;
        endedHandler = OnJoystickMoveEnded;
    }

    protected override void OnStart() => m_Animator = GetComponent<Animator>();

    protected override void OnEnable() => Subscribe();
    protected override void OnDisable() => Unsubscribe();
    protected override void OnDestroy() => Unsubscribe();

    private void Subscribe()
    {
        if (subscribedTo != null || stick == null) return;
        stick.Moved += movedHandler!;
        stick.MoveEnded += endedHandler!;
        subscribedTo = stick;
    }

    private void Unsubscribe()
    {
        if (subscribedTo == null) return;
        subscribedTo.Moved -= movedHandler!;
        subscribedTo.MoveEnded -= endedHandler!;
        subscribedTo = null;
    }

    // The stick may move in the frame the body is shown, before this component's first frame.
    private Animator? Anim => m_Animator ??= GetComponent<Animator>();

    /// <summary>Idle pose: no locomotion, no running. The footstep loops are left as they are.</summary>
    public void Stop()
    {
        var a = Anim;
        if (a == null) return;
        a.SetFloat("Vertical", 0);
        a.SetFloat("Horizontal", 0);
        a.SetBool("Run", false);
    }

    /// <summary>The run button: off while running, otherwise on.</summary>
    public void Run()
    {
        loggedForward = false;
        var a = Anim;
        // The toggle follows the run state itself, not the animation's "Run": pushing the stick forward sets that
        // too, so reading it made the button switch a walk "off" and never start running while the player walked.
        if (b_Running)
        {
            b_Running = false;
            if (stick != null) stick.ForwardSpeed = WalkSpeed;
            a?.SetBool("Run", false);
            Silence();
            return;
        }
        b_Running = true;
        a?.SetBool("Run", true);
        FootstepRule();
        if (stick != null) stick.ForwardSpeed = RunStartSpeed;
    }

    /// <summary>A move notification of a joystick; only the one named "joystick" drives the walker.</summary>
    public void OnJoystickMoved(string stickName, Vector2 axis)
    {
        if (!string.Equals(stickName, StickName, StringComparison.Ordinal)) return;
        var a = Anim;
        a?.SetFloat("Vertical", axis.Y);
        a?.SetFloat("Horizontal", axis.X);
        float y = axis.Y;
        // Pulling back only walks backwards; straight back (−1) and beyond the range change nothing more.
        bool back = y > -1f && y < -0.1f;
        if (back)
        {
            if (!loggedBack) Engine.Log.Info("back");
        }
        else if (y >= -0.1f && y < 0.5f)
        {
            a?.SetBool("Run", false);
            Silence();
        }
        else if (y >= 0.5f && y <= 1f)
        {
            a?.SetBool("Run", true);
            FootstepRule();
        }
        loggedBack = back;
        if (b_Running)
        {
            if (!loggedForward) Engine.Log.Info("forward");
            loggedForward = true;
            if (stick != null) stick.ForwardSpeed = RunSpeed;
        }
    }

    /// <summary>The stick went back to its centre: locomotion stops and the footsteps fall silent; "Run" stays.</summary>
    public void OnJoystickMoveEnded(string stickName)
    {
        if (!string.Equals(stickName, StickName, StringComparison.Ordinal)) return;
        var a = Anim;
        a?.SetFloat("Vertical", 0);
        a?.SetFloat("Horizontal", 0);
        Silence();
        loggedBack = false;
    }

    private void FootstepRule()
    {
        water ??= GetComponentInChildren<WaterTrigger>(includeInactive: true);
        bool wet = water != null && water.InWater;
        SetShown(Walksound, !wet);
        SetShown(WalkinWaterSound, wet);
    }

    private void Silence()
    {
        SetShown(Walksound, false);
        SetShown(WalkinWaterSound, false);
    }

    private static void SetShown(GameObject? go, bool on)
    {
        if (go != null && go.ActiveSelf != on) go.SetActive(on);
    }
}
