using System.Collections;
using System.Numerics;
using Morvane.Platform.Core;
using Morvane.Platform.Kits;
using Morvane.Platform.Physics;
using Morvane.Platform.UI;

namespace Morvane.Game.Mechanics.Controls;

/// <summary>
/// Keeps a walker (the person or the dog) out of places it could not leave: stepping into deep water (a volume tagged
/// <see cref="DeepTag"/>) or falling off the world takes it back, behind a short black fade, to where it last stood on
/// firm ground, facing away from where it went in. The level's clock runs on meanwhile: the fall costs time, not the
/// level.
/// </summary>
public sealed class FallBack : Script
{
    /// <summary>The tag of water too deep to wade: the sea off the pier, a canal, a lake.</summary>
    public const string DeepTag = "DeepWater";

    /// <summary>How far below the last firm ground a falling walker is taken back.</summary>
    public const float FallDepth = 6f;

    /// <summary>Seconds the screen takes to go black, stays black and takes to clear again.</summary>
    public const float FadeOut = 0.25f, Hold = 0.2f, FadeIn = 0.35f;

    /// <summary>A spot is remembered this often while standing on firm ground.</summary>
    private const float SampleSeconds = 0.2f;

    /// <summary>How far from where it went in the spot it is put back on must be, so it does not step straight in again.</summary>
    private const float Clearance = 1.5f;

    /// <summary>The black that hides the move (the gameplay scene's fade image); none: the move is not hidden.</summary>
    public Graphic? blackout;

    private readonly Vector3[] spots = new Vector3[12];
    private int spotCount, newest = -1;
    private float sinceSample;
    private bool returning;
    private Rigidbody? body;

    /// <summary>How many times the walker has been taken back (for the level's report and tests).</summary>
    public int Returns { get; private set; }

    /// <summary>True while the fade and the move run.</summary>
    public bool Returning => returning;

    protected override void OnStart() => body = GetComponent<Rigidbody>();

    protected override void OnEnable()
    {
        // Put somewhere new (a level's start, a mount's end): what came before is no spot to go back to.
        spotCount = 0;
        newest = -1;
        sinceSample = 0;
        returning = false;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(DeepTag)) Back();
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (other.CompareTag(DeepTag)) Back();
    }

    protected override void OnUpdate()
    {
        if (returning) return;
        var p = Transform.Position;
        if (spotCount > 0 && p.Y < spots[newest].Y - FallDepth) { Back(); return; }
        if (body == null || !body.IsGrounded) return;
        sinceSample += Engine.Time.DeltaTime;
        if (spotCount > 0 && sinceSample < SampleSeconds) return;
        sinceSample = 0;
        newest = (newest + 1) % spots.Length;
        spots[newest] = p;
        if (spotCount < spots.Length) spotCount++;
    }

    /// <summary>Takes the walker back to firm ground (once; a second call while it runs does nothing).</summary>
    public void Back()
    {
        if (returning || spotCount == 0) return;
        returning = true;
        Returns++;
        StartSequence(Return(Transform.Position));
    }

    private IEnumerator Return(Vector3 wentIn)
    {
        var stick = Joystick.Current;
        bool drove = stick != null && stick.Enabled && stick.YAxisTarget == Transform;
        if (drove) stick!.Enabled = false;
        var black = blackout;
        if (black != null)
        {
            black.SetFadeAlpha(0f);
            black.GameObject.SetActive(true);
            black.FadeAlpha(1f, FadeOut, ignoreTimeScale: false);
        }
        yield return Wait.Seconds(FadeOut);

        var spot = Spot(wentIn);
        var away = new Vector3(spot.X - wentIn.X, 0, spot.Z - wentIn.Z);
        Transform.Position = spot + new Vector3(0, 0.05f, 0);
        if (away.LengthSquared() > 1e-4f) Transform.Rotation = Transform.LookRotation(away, Vector3.UnitY);
        if (body != null) body.Velocity = Vector3.Zero;
        yield return Wait.Seconds(Hold);

        black?.FadeAlpha(0f, FadeIn, ignoreTimeScale: false);
        if (drove && stick != null && !stick.IsDestroyed) { stick.Reset(); stick.Enabled = true; }
        yield return Wait.Seconds(FadeIn);
        if (black != null && black.FadeAlphaValue <= 0.001f) black.GameObject.SetActive(false);
        // The spots round where it went in are kept; only the ground it came back to counts from here.
        returning = false;
    }

    /// <summary>The newest remembered spot clear of where the walker went in; the oldest if none is.</summary>
    private Vector3 Spot(Vector3 wentIn)
    {
        for (int i = 0; i < spotCount; i++)
        {
            var s = spots[(newest - i + spots.Length) % spots.Length];
            if (new Vector2(s.X - wentIn.X, s.Z - wentIn.Z).Length() >= Clearance) return s;
        }
        return spots[(newest - spotCount + 1 + spots.Length) % spots.Length];
    }
}
