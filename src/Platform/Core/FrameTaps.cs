namespace Morvane.Platform.Core;

/// <summary>
/// Sees each frame of an engine at the points that decide it: the frame time it runs with, its input once complete
/// (after the real-time services, an autopilot among them, have had their say) and its end (before destroys and
/// scene loads). A recorder keeps what it sees; a replay puts a recorded frame's input in place.
/// </summary>
public interface IFrameTap
{
    /// <summary>The real seconds the frame runs with, from those the host measured (a recorder rounds them to what it can keep).</summary>
    float Delta(float realDelta);

    /// <summary>The frame's input is complete; <paramref name="held"/>: the game does not run this frame (a full-screen ad is up).</summary>
    void AtInput(Engine engine, bool held);

    /// <summary>The frame's game work is done.</summary>
    void AtEnd(Engine engine, bool held);
}

/// <summary>Runs an engine's frames itself (a replay): each host frame asks it instead of running one frame.</summary>
public interface IFrameDriver
{
    /// <summary>
    /// A host frame of <paramref name="hostDelta"/> real seconds: run as many engine frames as are due with
    /// <see cref="Engine.FrameAs"/> (none while paused) and return true, or return false to let the host's own frame run.
    /// </summary>
    bool Drive(Engine engine, float hostDelta);
}
