using System.Numerics;
using Morvane.Game.Demo;
using Morvane.Platform.Core;
using Morvane.Platform.UI;

namespace Morvane.Game.Frontend.MainMenu;

/// <summary>
/// Counts how long the main menu stands untouched; after <see cref="IdleSeconds"/> of no key, click, pointer or
/// stick movement with the menu free (no question, panel or loading bar over it) the attract mode starts.
/// </summary>
public sealed class AttractMode : Script
{
    public const float DefaultIdleSeconds = 60f;
    public float IdleSeconds = DefaultIdleSeconds;
    /// <summary>The menu's play button: the menu counts as free while it could be clicked.</summary>
    public Button play = null!;

    private float idle;
    private Vector2 lastPointer;

    public float Idle => idle;

    protected override void OnUpdate()
    {
        var input = Engine.Input;
        bool touched = input.PlayerActed || input.PointerDown || input.Wheel != 0 || input.Pointer != lastPointer
            || input.GamepadLeftStick.LengthSquared() > 0.04f;
        lastPointer = input.Pointer;
        if (touched || !Engine.Ui.IsClickable(play) || AttractSession.Current(Engine) != null)
        {
            idle = 0;
            return;
        }
        idle += Engine.Time.UnscaledDeltaTime;
        if (idle >= IdleSeconds)
        {
            idle = 0;
            AttractSession.Start(Engine);
        }
    }
}
