using Morvane.Platform.Core;

namespace Morvane.Platform.Animation;

/// <summary>
/// A component the animation step drives: registered while enabled on an active object, stepped once per frame
/// with game time (so it stands still at time scale 0).
/// </summary>
public abstract class AnimationComponent : Behaviour
{
    internal int animationSlot = -1;
    internal bool IsAttached { get; private set; }

    internal override void OnAttached() => IsAttached = true;

    internal override void EngineActivated() => Engine.Animation.Register(this);
    internal override void EngineDeactivated() => Engine.Animation.Unregister(this);

    internal abstract void Step(float dt);
}

/// <summary>Advances every playing animator and clip player after the frame's updates.</summary>
public sealed class AnimationSystem
{
    private readonly Engine engine;
    private AnimationComponent?[] items = new AnimationComponent?[64];
    private int count;
    private bool holes;

    internal AnimationSystem(Engine engine) { this.engine = engine; }

    internal Engine Engine => engine;

    /// <summary>Animators and clip players being stepped.</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < count; i++) if (items[i] != null) n++;
            return n;
        }
    }

    internal void Register(AnimationComponent c)
    {
        if (c.animationSlot >= 0) return;
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        c.animationSlot = count;
        items[count++] = c;
    }

    internal void Unregister(AnimationComponent c)
    {
        if (c.animationSlot < 0) return;
        items[c.animationSlot] = null;
        c.animationSlot = -1;
        holes = true;
    }

    internal void Step(float dt)
    {
        Compact();
        // Components enabled during the step wait for the next frame.
        int n = count;
        for (int i = 0; i < n; i++)
        {
            var c = items[i];
            if (c == null) continue;
            try { c.Step(dt); }
            catch (Exception ex)
            {
                engine.Log.Exception(c, "Animation", ex);
                // A broken animation would throw every frame: stop it, keep the game going.
                c.Enabled = false;
            }
        }
    }

    private void Compact()
    {
        if (!holes) return;
        int w = 0;
        for (int r = 0; r < count; r++)
        {
            var c = items[r];
            if (c == null) continue;
            items[w] = c;
            c.animationSlot = w++;
        }
        Array.Clear(items, w, count - w);
        count = w;
        holes = false;
    }
}
