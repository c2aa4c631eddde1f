/*
 * Builds the state machines that animate the person and the dog, wiring generated idle, walk and
 * run clips to the walkers' parameters. Person and Dog each call Build on first read and keep the
 * result, so later reads share one controller. Build adds the three looping locomotion states
 * first, links them by thresholds, then gives each action clip a state that leads back to idle.
 * Clips find body parts by name, such as "LegL" or "Tail", so those names must match the animated
 * model.
 */
using System.Numerics;
using Morvane.Game.Scenes.Prefabs;
using Morvane.Platform.Animation;

namespace Morvane.Game.Mechanics;

/// <summary>
/// Animator controllers of the two walkers. Locomotion follows "Vertical" (any push off the centre walks) and
/// "Run" (a forward push with the toggle or a full push runs); the action states carry the clips' names, so
/// <c>Animator.Play(clip.Name)</c> reaches them, and hand back to locomotion when their clip ends.
/// </summary>
public static class WalkerControllers
{
    public const string Idle = "Locomotion", Walk = "Walk", Running = "Run";

    private static AnimatorController? person, dog;

    /// <summary>
    /// A walk stride lasts 0.7 s with legs swinging 28° each way; a run stride is shorter (0.45 s)
    /// and wider (48°).
    /// </summary>
    public static AnimatorController Person => person ??= Build("Person", PersonIdle(), PersonGait("person.walk", 0.7f, 28, 22), PersonGait("person.run", 0.45f, 48, 40), PersonActions());
    public static AnimatorController Dog => dog ??= Build("Dog", DogIdle(), DogGait("dog.walk", 0.5f, 26), DogGait("dog.run", 0.32f, 42), DogClips.All);

    private static AnimatorController Build(string name, AnimationClip idle, AnimationClip walk, AnimationClip run, AnimationClip[] actions)
    {
        var c = new AnimatorController(name);
        c.AddFloat("Vertical").AddFloat("Horizontal").AddBool("Run");
        c.AddState(Idle, idle).Looping();
        c.AddState(Walk, walk).Looping();
        c.AddState(Running, run).Looping();
        // Two separate transitions make an either-or: a push of 0.5 or of -0.5 both start the
        // walk.
        c.AddTransition(Idle, Walk, 0.15f).WhenGreater("Vertical", 0.1f);
        c.AddTransition(Idle, Walk, 0.15f).WhenLess("Vertical", -0.1f);
        // Chained conditions must hold together, so only the band between -0.1 and 0.1 counts as
        // standing still.
        c.AddTransition(Walk, Idle, 0.2f).WhenLess("Vertical", 0.1f).WhenGreater("Vertical", -0.1f);
        // Running is entered only from Walk, and only forwards: at Vertical -0.5 with Run set, the
        // walker keeps walking.
        c.AddTransition(Walk, Running, 0.2f).When("Run", true).WhenGreater("Vertical", 0.1f);
        c.AddTransition(Running, Walk, 0.2f).When("Run", false);
        c.AddTransition(Running, Idle, 0.2f).WhenLess("Vertical", 0.1f).WhenGreater("Vertical", -0.1f);
        foreach (var clip in actions)
        {
            // No transition leads into an action state; it is entered by playing its name,
            // whatever the stick is doing.
            c.AddState(clip.Name, clip);
            // An exit time of 1 is one whole pass of the clip, so the 2 s "pick_up" plays through
            // before the 0.2 s blend to idle.
            c.AddTransition(clip.Name, Idle, 0.2f).AfterExitTime(1f);
        }
        return c;
    }

    private static Vector3 X(float deg) => new(deg, 0, 0);

    /// <summary>
    /// Legs and body are keyed although they stay still, so idle states their rest pose after a
    /// gait has moved them. The 0.9 body height matches the low point of the gait's bob.
    /// </summary>
    private static AnimationClip PersonIdle() => AnimationClip.Create("person.idle").Looping().Smooth()
        .EulerPath("ArmL", 3f, new Vector3(0, 0, -3), new Vector3(0, 0, -6), new Vector3(0, 0, -3))
        .EulerPath("ArmR", 3f, new Vector3(0, 0, 3), new Vector3(0, 0, 6), new Vector3(0, 0, 3))
        .Euler("LegL", 0, X(0)).Euler("LegR", 0, X(0))
        .EulerPath("Head", 3f, X(0), X(3), X(0))
        .Position("Body", 0, new Vector3(0, 0.9f, 0)).Euler("Body", 0, X(0))
        .Build();

    // Legs swing opposite to each other and to the arm on their side; the body bobs twice a stride.
    private static AnimationClip PersonGait(string name, float stride, float legSwing, float armSwing) =>
        AnimationClip.Create(name).Looping().Smooth()
            .EulerPath("LegL", stride, X(legSwing), X(-legSwing), X(legSwing))
            .EulerPath("LegR", stride, X(-legSwing), X(legSwing), X(-legSwing))
            .EulerPath("ArmL", stride, X(-armSwing), X(armSwing), X(-armSwing))
            .EulerPath("ArmR", stride, X(armSwing), X(-armSwing), X(armSwing))
            .PositionPath("Body", stride, new Vector3(0, 0.9f, 0), new Vector3(0, 0.94f, 0), new Vector3(0, 0.9f, 0), new Vector3(0, 0.94f, 0), new Vector3(0, 0.9f, 0))
            .EulerPath("Body", stride, X(legSwing / 6), X(legSwing / 6), X(legSwing / 6))
            .Build();

    /// <summary>
    /// The 2 s length equals `pickup.PickSeconds`, after which the stick returns and the object
    /// lists apply; change both together. The arms end at -40°, leaving the blend to idle to lower
    /// them.
    /// </summary>
    private static AnimationClip[] PersonActions() =>
    [
        AnimationClip.Create("pick_up").Smooth()
            .EulerPath("Body", 2f, X(0), X(40), X(40), X(0))
            .EulerPath("ArmL", 2f, X(0), X(-80), X(-70), X(-40))
            .EulerPath("ArmR", 2f, X(0), X(-80), X(-70), X(-40))
            .EulerPath("Head", 2f, X(0), X(20), X(20), X(0))
            .Length(2f).Build(),
    ];

    /// <summary>
    /// The tail swings 30° to each side once every 0.6 s and ends on its starting key, so the loop
    /// has no jump.
    /// </summary>
    private static AnimationClip DogIdle() => AnimationClip.Create("dog.idle").Looping().Smooth()
        .EulerPath("Tail", 0.6f, new Vector3(-40, 0, 0), new Vector3(-40, 30, 0), new Vector3(-40, 0, 0), new Vector3(-40, -30, 0), new Vector3(-40, 0, 0))
        .Euler("LegFL", 0, X(0)).Euler("LegFR", 0, X(0)).Euler("LegBL", 0, X(0)).Euler("LegBR", 0, X(0))
        .Euler("Head", 0, X(0)).Euler("Body", 0, X(0))
        .Build();

    // A trot: diagonal legs move together; the tail streams back and the head nods with the stride.
    private static AnimationClip DogGait(string name, float stride, float swing) =>
        AnimationClip.Create(name).Looping().Smooth()
            .EulerPath("LegFL", stride, X(swing), X(-swing), X(swing))
            .EulerPath("LegBR", stride, X(swing), X(-swing), X(swing))
            .EulerPath("LegFR", stride, X(-swing), X(swing), X(-swing))
            .EulerPath("LegBL", stride, X(-swing), X(swing), X(-swing))
            .EulerPath("Head", stride, X(-4), X(4), X(-4), X(4), X(-4))
            .EulerPath("Tail", stride, new Vector3(-25, 10, 0), new Vector3(-25, -10, 0), new Vector3(-25, 10, 0))
            .Build();
}
