using System.Numerics;
using Morvane.Platform.Core;

namespace Morvane.Game.Mechanics.Ambient;

/// <summary>
/// Slides its object from <see cref="startMarker"/> to <see cref="endMarker"/> at <see cref="speed"/> units per second of
/// game time, counted from its first frame, and leaves it on the end marker. A pause stops the journey where it is.
/// </summary>
public sealed class MoveToDestination : Script
{
    public Transform startMarker = null!, endMarker = null!;
    public float speed = 1f;
    public float startTime;
    public float journeyLength;

    // Game seconds since the first frame, added up frame by frame: the same journey however long the game had run
    // before (the clock's own value loses precision as it grows, and a replay starts it elsewhere).
    private float travelled;
    private bool firstFrame;

    protected override void OnStart()
    {
        startTime = (float)Engine.Time.TimeSinceStart;
        travelled = 0;
        firstFrame = true;
        journeyLength = Vector3.Distance(startMarker.Position, endMarker.Position);
    }

    protected override void OnUpdate()
    {
        if (firstFrame) firstFrame = false;
        else travelled += Engine.Time.DeltaTime;
        var a = startMarker.Position;
        var b = endMarker.Position;
        // Coinciding markers: there is nowhere to travel, the object sits on them.
        float f = journeyLength > 1e-6f ? travelled * speed / journeyLength : 1f;
        Transform.Position = a + Math.Clamp(f, 0f, 1f) * (b - a);
    }
}
