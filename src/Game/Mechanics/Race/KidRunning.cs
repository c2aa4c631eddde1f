using Morvane.Platform.Animation;
using Morvane.Platform.Core;
using Morvane.Platform.Physics;

namespace Morvane.Game.Mechanics.Race;

/// <summary>
/// A race rival: once the countdown is over it runs at its own speed straight to its finish point, records its place
/// at the finish line and eats its treat.
/// </summary>
public sealed class KidRunning : Script
{
    public bool moving;
    public Transform? Target;
    public float Speed = 10f;
    public Transform? LookAtObject;
    public GameObject Hero = null!;
    public AnimationClip IdleAnim = null!, RunAnim = null!, EatAnim = null!;
    /// <summary>False once the rival has arrived.</summary>
    public bool noteat = true;

    private ClipAnimation? clips;
    private bool arrived;

    private ClipAnimation? Clips => clips ??= GetComponent<ClipAnimation>();

    protected override void OnUpdate()
    {
        if (moving && Target != null)
        {
            Keep(RunAnim);
            var t = Transform;
            t.Position = Running.Toward(t.Position, Target.Position, Speed * Engine.Time.DeltaTime);
            if (LookAtObject != null)
            {
                var look = LookAtObject.Position;
                // Standing on its target there is no direction left to face.
                if ((look - t.Position).LengthSquared() > 1e-6f) t.LookAt(look, System.Numerics.Vector3.UnitY);
            }
        }
        else if (noteat)
        {
            Keep(IdleAnim);
        }
    }

    // "Play" of a clip that already plays keeps it going rather than restarting it every frame.
    private void Keep(AnimationClip clip)
    {
        var c = Clips;
        if (c != null && !c.IsPlayingClip(clip.Name)) c.Play(clip.Name);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // The rival's place is taken once, however many of its colliders cross the line.
        if (arrived || !other.CompareTag(Running.FinishTag)) return;
        arrived = true;
        Running.StopAtLine(Transform, other);
        var race = Hero.GetComponent<Running>();
        if (race != null)
        {
            race.Positions.Add(GameObject);
            // First in: the hero cannot win any more, so a hero still running when the clock ends lost the race.
            if (race.Positions.Count == 1) race.GM?.CannotWin(LevelFailure.RaceLost);
        }
        moving = false;
        noteat = false;
        Eating();
    }

    public void Eating() => Clips?.Play(EatAnim.Name);
}
