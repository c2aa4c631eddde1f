using System.Numerics;
using Morvane.Platform.Animation;
using Morvane.Platform.Core;
using Morvane.Platform.Physics;

namespace Morvane.Game.Mechanics.Ambient;

/// <summary>
/// A reckless car racing to <see cref="PositionB"/>; when it meets the pole it bursts into flames, the pole topples,
/// the engine falls silent and the crash is heard.
/// </summary>
public sealed class MoveToward : Script
{
    public const string PoleTag = "pole";

    public Transform PositionB = null!;
    public float speed = 290f;
    public GameObject pole = null!;
    public GameObject fire = null!, crash = null!, engine = null!;

    protected override void OnUpdate()
    {
        var t = Transform;
        var to = PositionB.Position;
        var now = t.LocalPosition;
        var delta = to - now;
        float step = speed * Engine.Time.DeltaTime;
        float len = delta.Length();
        t.LocalPosition = len <= step || len < 1e-6f ? to : now + delta * (step / len);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(PoleTag)) return;
        fire.SetActive(true);
        var topple = pole.GetComponent<Animator>();
        if (topple != null) topple.Enabled = true;
        engine.SetActive(false);
        crash.SetActive(true);
    }
}
