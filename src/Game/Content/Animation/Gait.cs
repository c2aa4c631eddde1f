namespace Morvane.Game.Content.Animation;

/// <summary>
/// Speeds the locomotion cycles are made for, and the ground one cycle covers, so feet keep pace with the body:
/// cycle seconds = stride / speed. <see cref="Cadence"/> slows the cycle when the stick is only half pushed.
/// </summary>
public static class Gait
{
    public const float WalkSpeed = 5f, RunSpeed = 10f, FastRunSpeed = 14f;

    public const float PersonLeg = 0.9f;
    public const float PersonWalkSwing = 28f, PersonRunSwing = 40f;

    /// <summary>Ground covered by one cycle (two steps) of a leg of length l swinging ±a degrees: 4·l·sin a.</summary>
    public static float Stride(float leg, float swingDegrees) => 4f * leg * MathF.Sin(swingDegrees * MathF.PI / 180f);

    public static float PersonWalkCycle => Stride(PersonLeg, PersonWalkSwing) / WalkSpeed;
    public static float PersonRunCycle => Stride(PersonLeg, PersonRunSwing) / RunSpeed;

    // A dog's trot and gallop carry it through the air between footfalls, so a cycle covers more than its legs reach.
    public const float DogWalkStride = 1.2f, DogRunStride = 1.9f, DogFastRunStride = 2.3f;
    public const float DogWalkSwing = 30f, DogRunSwing = 42f, DogFastRunSwing = 50f;

    public static float DogWalkCycle => DogWalkStride / WalkSpeed;
    public static float DogRunCycle => DogRunStride / RunSpeed;
    public static float DogFastRunCycle => DogFastRunStride / FastRunSpeed;
}
