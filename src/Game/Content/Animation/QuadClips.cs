using System.Numerics;
using Morvane.Game.Content.Models;
using Morvane.Platform.Animation;
using static Morvane.Platform.Animation.CurveProperty;

namespace Morvane.Game.Content.Animation;

/// <summary>
/// Clips of four-legged bodies (dog, puppy, cow, sheep, goat, cat): Body, Head, Tail and LegFL/LegFR/LegBL/LegBR,
/// each pivoted where it joins. Only rotations and the body's scale are keyed, so one set of clips fits every size.
/// Pitch + tips the nose down, swings a leg back and raises the tail; yaw + turns right.
/// </summary>
internal sealed class QuadClips
{
    private const string FL = "LegFL", FR = "LegFR", BL = "LegBL", BR = "LegBR";
    private readonly Rig rig;
    private readonly bool ears;
    private readonly float bodyLength;

    /// <param name="bodyRest">Where the model puts the body's centre; only the sit moves it.</param>
    private QuadClips(Vector3 bodyRest, float bodyLength, Vector3 tailRest, float earRoll)
    {
        ears = earRoll != 0;
        this.bodyLength = bodyLength;
        rig = new Rig().Position("Body", bodyRest).Rotation("Body").Scale("Body").Rotation("Head").Rotation("Tail", tailRest)
            .Rotation(FL).Rotation(FR).Rotation(BL).Rotation(BR);
        if (ears) rig.Rotation("Head/EarL", new Vector3(0, 0, earRoll)).Rotation("Head/EarR", new Vector3(0, 0, -earRoll));
    }

    internal Rig Rig => rig;

    // Rest poses as the models set them: body centre height (legs plus half the body), body length, tail and ears.
    internal static readonly QuadClips Dog = new(new Vector3(0, 0.525f, 0), 0.9f, new Vector3(-40, 0, 0), 15);
    internal static readonly QuadClips Puppy = new(new Vector3(0, 0.245f, 0), 0.4f, new Vector3(-45, 0, 0), 20);
    private static readonly QuadClips Cow = new(new Vector3(0, 1.05f, 0), 1.8f, new Vector3(30, 0, 0), 0);
    private static readonly QuadClips Sheep = new(new Vector3(0, 0.6f, 0), 1.0f, new Vector3(30, 0, 0), 0);
    private static readonly QuadClips Goat = new(new Vector3(0, 0.7f, 0), 0.9f, new Vector3(30, 0, 0), 0);
    private static readonly QuadClips Cat = new(new Vector3(0, 0.28f, 0), 0.5f, new Vector3(-50, 0, 0), 0);

    internal static QuadClips For(Animal kind) => kind switch
    {
        Animal.Cow => Cow, Animal.Sheep => Sheep, Animal.Goat => Goat, Animal.Cat => Cat,
        _ => throw new ArgumentException($"{kind} is not four-legged", nameof(kind)),
    };

    private void Ears(Draft d, Vector3 amplitude, float cycles = 1, Vector3 offset = default)
    {
        if (!ears) return;
        d.Wave("Head/EarL", Rotation, amplitude, cycles, offset: offset);
        d.Wave("Head/EarR", Rotation, amplitude * new Vector3(1, -1, -1), cycles, offset: offset * new Vector3(1, -1, -1));
    }

    public AnimationClip Idle(string name = "idle")
    {
        var d = rig.Clip(name, 3f, loop: true);
        d.Wave("Body", Scale, new Vector3(0.02f, 0.03f, 0.01f));
        d.Wave("Head", Rotation, new Vector3(3, 14, 0), phase: 0.25f);
        d.Wave("Tail", Rotation, new Vector3(0, 12, 0), cycles: 2);
        Ears(d, new Vector3(0, 0, 4));
        return d.Build();
    }

    /// <summary>A trot: diagonal legs together, the body rocking a little, head nodding twice a cycle.</summary>
    public AnimationClip Walk(float cycle, float swing, string name = "walk")
    {
        var d = rig.Clip(name, cycle, loop: true);
        d.Wave(FL, Rotation, new Vector3(-swing, 0, 0));
        d.Wave(BR, Rotation, new Vector3(-swing, 0, 0));
        d.Wave(FR, Rotation, new Vector3(-swing, 0, 0), phase: 0.5f);
        d.Wave(BL, Rotation, new Vector3(-swing, 0, 0), phase: 0.5f);
        d.Wave("Body", Rotation, new Vector3(0, 0, 3));
        d.Wave("Head", Rotation, new Vector3(5, 0, 0), cycles: 2);
        d.Wave("Tail", Rotation, new Vector3(0, 20, 0));
        Ears(d, new Vector3(8, 0, 0), cycles: 2);
        return d.Build();
    }

    /// <summary>A gallop: front legs reach together, hind legs push together, the body rocking nose to tail.</summary>
    public AnimationClip Gallop(float cycle, float swing, string name)
    {
        var d = rig.Clip(name, cycle, loop: true);
        d.Wave(FL, Rotation, new Vector3(-swing, 0, 0));
        d.Wave(FR, Rotation, new Vector3(-swing, 0, 0), phase: 0.08f);
        d.Wave(BL, Rotation, new Vector3(-swing, 0, 0), phase: 0.5f);
        d.Wave(BR, Rotation, new Vector3(-swing, 0, 0), phase: 0.58f);
        d.Wave("Body", Rotation, new Vector3(7, 0, 0), phase: 0.25f);
        d.Wave("Head", Rotation, new Vector3(-6, 0, 0), phase: 0.25f);
        d.Wave("Tail", Rotation, new Vector3(10, 0, 0), offset: new Vector3(30, 0, 0)); // streaming out behind
        Ears(d, new Vector3(10, 0, 0), offset: new Vector3(35, 0, 0)); // ears blown back
        return d.Build();
    }

    public AnimationClip Graze(string name = "graze")
    {
        var d = rig.Clip(name, 4f, loop: true);
        // Head down to the grass with a chewing nod, shoulders dipped, a lazy tail swish, now and then a step.
        d.Wave("Head", Rotation, new Vector3(6, 8, 0), cycles: 4, offset: new Vector3(75, 0, 0));
        d.Wave("Body", Rotation, default, offset: new Vector3(6, 0, 0));
        d.Wave("Tail", Rotation, new Vector3(0, 30, 0), cycles: 2);
        d.Wave("Body", Scale, new Vector3(0.02f, 0.03f, 0.01f), cycles: 1);
        d.Hold(FL, Rotation, default, 0, 2.6f, 3.4f, 4f);
        d.Turn(FL, 3f, new Vector3(-20, 0, 0));
        Ears(d, new Vector3(0, 0, 6), cycles: 2);
        return d.Build();
    }

    public AnimationClip Sit(string name = "sit")
    {
        var d = rig.Clip(name, 3f, loop: true);
        // Nose up and haunches down: the body tips back about its centre and drops by what that lifts the chest,
        // so the chest stays on the front legs and the rump comes down onto the folded hind legs.
        const float tip = 20f;
        float lift = bodyLength / 2 * MathF.Sin(tip * MathF.PI / 180f);
        d.Wave("Body", Position, default, offset: new Vector3(0, -lift, 0));
        d.Wave("Body", Rotation, default, offset: new Vector3(-tip, 0, 0));
        d.Wave("Body", Scale, new Vector3(0.02f, 0.03f, 0.01f));
        d.Wave("Head", Rotation, new Vector3(0, 12, 4), phase: 0.25f, offset: new Vector3(-5, 0, 0));
        d.Wave(BL, Rotation, default, offset: new Vector3(-75, 0, -8));
        d.Wave(BR, Rotation, default, offset: new Vector3(-75, 0, 8));
        d.Wave(FL, Rotation, default, offset: new Vector3(-8, 0, 0));
        d.Wave(FR, Rotation, default, offset: new Vector3(-8, 0, 0));
        d.Wave("Tail", Rotation, new Vector3(0, 10, 0), offset: new Vector3(-50, 0, 0)); // hanging down to the ground
        Ears(d, new Vector3(0, 0, 3));
        return d.Build();
    }

    public AnimationClip Shiver(string name = "shiver")
    {
        var d = rig.Clip(name, 1f, loop: true);
        // Quick small tremble, head low, tail tucked, ears flat.
        d.Wave("Body", Rotation, new Vector3(0, 0, 4), cycles: 12);
        d.Wave("Body", Scale, new Vector3(0.01f, -0.02f, 0), cycles: 6);
        d.Wave("Head", Rotation, new Vector3(0, 0, 3), cycles: 12, phase: 0.5f, offset: new Vector3(18, 0, 0));
        d.Wave("Tail", Rotation, new Vector3(0, 4, 0), cycles: 12, offset: new Vector3(-45, 0, 0)); // tucked
        d.Wave(FL, Rotation, new Vector3(0, 0, 2), cycles: 12);
        d.Wave(FR, Rotation, new Vector3(0, 0, 2), cycles: 12, phase: 0.5f);
        Ears(d, default, offset: new Vector3(0, 0, 45));
        return d.Build();
    }

    public AnimationClip Wag(string name = "wag")
    {
        var d = rig.Clip(name, 0.5f, loop: true);
        d.Wave("Tail", Rotation, new Vector3(0, 40, 0), offset: new Vector3(45, 0, 0)); // up and going
        d.Wave("Body", Rotation, new Vector3(0, -4, 0));
        d.Wave("Head", Rotation, new Vector3(0, 0, 6), offset: new Vector3(-8, 0, 0));
        Ears(d, new Vector3(0, 0, 5), cycles: 2);
        return d.Build();
    }

    public AnimationClip Eat(string name = "eat")
    {
        var d = rig.Clip(name, 1f, loop: true);
        d.Wave("Head", Rotation, new Vector3(8, 0, 0), cycles: 3, offset: new Vector3(50, 0, 0));
        d.Wave("Body", Rotation, default, offset: new Vector3(8, 0, 0));
        d.Wave(FL, Rotation, default, offset: new Vector3(-10, 0, 0));
        d.Wave(FR, Rotation, default, offset: new Vector3(-10, 0, 0));
        d.Wave("Tail", Rotation, new Vector3(0, 25, 0), cycles: 2);
        return d.Build();
    }

    // ---- the dog's action clips: 2 s each, ending back in the standing pose ----

    public const float ActionLength = 2f;

    public AnimationClip PickUp()
    {
        var d = rig.Clip("pick_up", ActionLength, loop: false);
        d.Hold("Head", Rotation, default, 0, 2f);
        d.Turn("Head", 0.6f, new Vector3(60, 0, 0));
        d.Turn("Head", 1f, new Vector3(60, 0, 0));
        d.Turn("Head", 1.4f, new Vector3(-10, 0, 0));
        d.Hold("Body", Rotation, default, 0, 1.2f, 2f);
        d.Turn("Body", 0.6f, new Vector3(10, 0, 0));
        d.Wave("Tail", Rotation, new Vector3(0, 35, 0), cycles: 6);
        return d.Build();
    }

    public AnimationClip Push()
    {
        var d = rig.Clip("push", ActionLength, loop: false);
        // Two shoves of nose and shoulder: hind legs drive back, the body leans in.
        d.Wave("Body", Rotation, new Vector3(6, 0, 3), cycles: 2, offset: new Vector3(6, 0, 0));
        d.Wave("Head", Rotation, new Vector3(8, 0, 0), cycles: 2, offset: new Vector3(25, 0, 0));
        d.Wave(BL, Rotation, new Vector3(12, 0, 0), cycles: 2, offset: new Vector3(25, 0, 0));
        d.Wave(BR, Rotation, new Vector3(12, 0, 0), cycles: 2, phase: 0.1f, offset: new Vector3(25, 0, 0));
        d.Wave(FL, Rotation, new Vector3(-8, 0, 0), cycles: 2, offset: new Vector3(-10, 0, 0));
        d.Wave(FR, Rotation, new Vector3(-8, 0, 0), cycles: 2, phase: 0.1f, offset: new Vector3(-10, 0, 0));
        d.Wave("Tail", Rotation, new Vector3(0, 10, 0), cycles: 2);
        return d.Build();
    }

    public AnimationClip Tug()
    {
        var d = rig.Clip("tug", ActionLength, loop: false);
        // Braced on the front legs, pulling back with the rope in its teeth, shaking its head.
        d.Wave("Head", Rotation, new Vector3(0, 22, 6), cycles: 4, offset: new Vector3(15, 0, 0));
        d.Wave("Body", Rotation, new Vector3(3, 0, 0), cycles: 4, offset: new Vector3(-10, 0, 0));
        d.Wave(FL, Rotation, new Vector3(5, 0, 0), cycles: 4, offset: new Vector3(-30, 0, 0));
        d.Wave(FR, Rotation, new Vector3(5, 0, 0), cycles: 4, offset: new Vector3(-30, 0, 0));
        d.Wave(BL, Rotation, default, offset: new Vector3(15, 0, 0));
        d.Wave(BR, Rotation, default, offset: new Vector3(15, 0, 0));
        d.Wave("Tail", Rotation, new Vector3(0, 15, 0), cycles: 4, offset: new Vector3(30, 0, 0));
        return d.Build();
    }

    public AnimationClip Dig()
    {
        var d = rig.Clip("dig", ActionLength, loop: false);
        d.Wave(FL, Rotation, new Vector3(-45, 0, 0), cycles: 8, offset: new Vector3(-15, 0, 0));
        d.Wave(FR, Rotation, new Vector3(-45, 0, 0), cycles: 8, phase: 0.5f, offset: new Vector3(-15, 0, 0));
        d.Wave("Body", Rotation, new Vector3(2, 0, 2), cycles: 8, offset: new Vector3(12, 0, 0));
        d.Wave("Head", Rotation, new Vector3(4, 0, 0), cycles: 8, offset: new Vector3(35, 0, 0));
        d.Wave("Tail", Rotation, new Vector3(0, 25, 0), cycles: 4, offset: new Vector3(30, 0, 0));
        return d.Build();
    }

    public AnimationClip Bark()
    {
        var d = rig.Clip("bark", ActionLength, loop: false);
        // Three barks, head thrown up each time; the body recoils and the ears flick.
        d.Hold("Head", Rotation, default, 0, 2f);
        d.Hold("Body", Rotation, default, 0, 2f);
        foreach (var t in new[] { 0.3f, 0.9f, 1.5f })
        {
            d.Turn("Head", t - 0.1f, new Vector3(-10, 0, 0));
            d.Turn("Head", t, new Vector3(-35, 0, 0));
            d.Turn("Head", t + 0.2f, new Vector3(-15, 0, 0));
            d.Turn("Body", t, new Vector3(-6, 0, 0));
            d.Turn("Body", t + 0.2f, default);
        }
        d.Wave("Tail", Rotation, new Vector3(0, 10, 0), cycles: 3, offset: new Vector3(40, 0, 0));
        Ears(d, new Vector3(-15, 0, 0), cycles: 3);
        return d.Build();
    }

    /// <summary>Standing alert in front of a fire: ears up, tail still, only breathing.</summary>
    public AnimationClip Ready()
    {
        var d = rig.Clip("S_IDLE1", 2f, loop: true);
        d.Wave("Body", Scale, new Vector3(0.02f, 0.03f, 0.01f));
        d.Wave("Head", Rotation, new Vector3(2, 0, 0), offset: new Vector3(-8, 0, 0));
        Ears(d, default, offset: new Vector3(0, 0, -12));
        return d.Build();
    }

    /// <summary>The dog's way of putting a fire out: back to it, kicking sand with the hind legs.</summary>
    public AnimationClip SandKick()
    {
        var d = rig.Clip("watering", 0.8f, loop: true);
        d.Wave(BL, Rotation, new Vector3(40, 0, 0), cycles: 2, offset: new Vector3(30, 0, 0));
        d.Wave(BR, Rotation, new Vector3(40, 0, 0), cycles: 2, phase: 0.5f, offset: new Vector3(30, 0, 0));
        d.Wave("Body", Rotation, new Vector3(3, 0, 3), cycles: 2, offset: new Vector3(12, 0, 0));
        d.Wave("Head", Rotation, new Vector3(4, 0, 0), cycles: 2, offset: new Vector3(20, 0, 0));
        d.Wave(FL, Rotation, default, offset: new Vector3(-12, 0, 0));
        d.Wave(FR, Rotation, default, offset: new Vector3(-12, 0, 0));
        d.Wave("Tail", Rotation, new Vector3(0, 30, 0), cycles: 2, offset: new Vector3(30, 0, 0));
        return d.Build();
    }

    /// <summary>Done: a whole-body shake that dies away.</summary>
    public AnimationClip Shake()
    {
        var d = rig.Clip("S_IDLE", 1f, loop: false);
        float[] amp = [0, 16, -16, 12, -10, 6, -3, 0];
        for (int i = 0; i < amp.Length; i++)
        {
            float t = i / (float)(amp.Length - 1);
            d.Turn("Body", t, new Vector3(0, 0, amp[i]));
            d.Turn("Head", t, new Vector3(0, 0, -amp[i] * 1.5f));
            if (ears)
            {
                d.Turn("Head/EarL", t, new Vector3(0, 0, amp[i] * 2));
                d.Turn("Head/EarR", t, new Vector3(0, 0, amp[i] * 2));
            }
        }
        return d.Build();
    }
}
