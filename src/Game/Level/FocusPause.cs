using Morvane.Platform.Core;
using Morvane.Platform.Hosting;

namespace Morvane.Game.Level;

/// <summary>
/// Opens the pause panel when the window goes to the background during play (unless the player turned that off),
/// so no second of the level's time is lost while the player is away.
/// </summary>
public sealed class FocusPause : Script
{
    /// <summary>Pauses the level if it is in play; the HUD gives the same check the back key uses.</summary>
    public Action? PauseIfPlaying;

    private FocusPolicy? policy;
    private readonly Action<bool> changed;

    public FocusPause() => changed = OnFocus;

    protected override void OnCreate()
    {
        policy = Engine.TryService<FocusPolicy>();
        if (policy != null) policy.PauseChanged += changed;
    }

    protected override void OnDestroy()
    {
        if (policy != null) policy.PauseChanged -= changed;
    }

    private void OnFocus(bool focused)
    {
        if (!focused) PauseIfPlaying?.Invoke();
    }
}
