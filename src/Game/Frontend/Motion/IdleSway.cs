/*
 * Sways a figure's child parts with sine waves on one shared clock: OnStart stores each found
 * part's rest pose, and OnUpdate writes rest pose plus offset every frame, so offsets never add up
 * over time.
 */
using System.Numerics;
using Morvane.Platform.Core;

namespace Morvane.Game.Frontend.Motion;

/// <summary>
/// Makes a standing character look alive: the body breathes, the head turns now and then, the tail wags. Parts are
/// found by name once; missing parts are simply left still.
/// </summary>
public sealed class IdleSway : Script
{
    public float Phase;
    public float WagSpeed = 7f;
    public bool IsDog;

    private Transform? body, head, tail, armL, armR;
    private Vector3 bodyScale, headEuler, tailEuler, armLEuler, armREuler;
    private float t;

    protected override void OnStart()
    {
        body = Transform.Find("Body"); head = Transform.Find("Head"); tail = Transform.Find("Tail");
        armL = Transform.Find("ArmL"); armR = Transform.Find("ArmR");
        if (body != null) bodyScale = body.LocalScale;
        if (head != null) headEuler = head.LocalEulerAngles;
        if (tail != null) tailEuler = tail.LocalEulerAngles;
        if (armL != null) armLEuler = armL.LocalEulerAngles;
        if (armR != null) armREuler = armR.LocalEulerAngles;
        // Phase is read just here, so changing it later has no effect; different values keep
        // neighbouring figures out of step.
        t = Phase;
    }

    protected override void OnUpdate()
    {
        // Unscaled time keeps the sway going while TimeScale is 0.
        t += Engine.Time.UnscaledDeltaTime;
        float breath = MathF.Sin(t * 2.1f);
        if (body != null) body.LocalScale = bodyScale * new Vector3(1f + 0.015f * breath, 1f + 0.03f * breath, 1f + 0.015f * breath);
        // The slow turn takes 2π / 0.45, about 14 seconds, per cycle; the nod is added just for
        // dogs.
        if (head != null) head.LocalEulerAngles = headEuler + new Vector3(IsDog ? 6f * MathF.Sin(t * 1.3f) : 0f, 22f * MathF.Sin(t * 0.45f), 0);
        if (tail != null) tail.LocalEulerAngles = tailEuler + new Vector3(0, 30f * MathF.Sin(t * WagSpeed), 0);
        if (armL != null) armL.LocalEulerAngles = armLEuler + new Vector3(6f * breath, 0, 0);
        if (armR != null) armR.LocalEulerAngles = armREuler + new Vector3(-6f * MathF.Sin(t * 1.7f), 0, 0);
    }
}
