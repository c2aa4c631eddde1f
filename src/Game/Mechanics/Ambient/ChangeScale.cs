using System.Numerics;
using Morvane.Platform.Core;

namespace Morvane.Game.Mechanics.Ambient;

/// <summary>
/// Pulses its object between <see cref="minscale"/> and its scale when created (<see cref="maxscale"/>) at one scale
/// unit per second on every axis; it turns only once the whole scale is within 0.1 of the end it heads for.
/// </summary>
public sealed class ChangeScale : Script
{
    public const float TurnDistance = 0.1f;

    public Vector3 maxscale;
    public Vector3 minscale;
    public bool increase;

    // Each direction's line goes to the log the first time that direction runs, not every frame (nor every pulse):
    // a line per frame from every pulsing object would grow the log, kept in memory and on disk, without end.
    private bool loggedGrowing, loggedShrinking;

    protected override void OnCreate() => maxscale = Transform.LocalScale;

    protected override void OnUpdate()
    {
        var t = Transform;
        float dt = Engine.Time.DeltaTime;
        var s = t.LocalScale;
        if (increase)
        {
            if (Vector3.Distance(s, maxscale) > TurnDistance)
            {
                t.LocalScale = s + new Vector3(dt);
                if (!loggedGrowing) { loggedGrowing = true; Engine.Log.Info("trueTrue"); }
            }
            else increase = false;
        }
        else
        {
            if (Vector3.Distance(s, minscale) > TurnDistance)
            {
                t.LocalScale = s - new Vector3(dt);
                if (!loggedShrinking) { loggedShrinking = true; Engine.Log.Info("falseFalse"); }
            }
            else increase = true;
        }
    }
}
