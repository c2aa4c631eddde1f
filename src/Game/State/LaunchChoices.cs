using Morvane.Platform.Core;
using Morvane.Platform.Rendering;

namespace Morvane.Game.State;

/// <summary>
/// What the command line chose for this run. A choice made there beats the one saved in the options for the run
/// only, and is never written back: the next plain start has the player's saved options again.
/// </summary>
public sealed class LaunchChoices
{
    /// <summary>Full screen or a window was asked for (<c>--fullscreen</c>, <c>--windowed</c>).</summary>
    public bool WindowMode { get; init; }
    /// <summary>A frame rate was asked for (<c>--fps</c>): the cap holds for the run, with vsync off.</summary>
    public bool FrameCap { get; init; }
    /// <summary>A UI scale was asked for (<c>--ui-scale</c>; 0 is auto); null when not.</summary>
    public int? UiScale { get; init; }
    /// <summary>The smoothing asked for (<c>--smoothing</c>, <c>--msaa</c>); null when not.</summary>
    public Smoothing? Smoothing { get; init; }
    /// <summary>The 3D resolution asked for (<c>--render-scale</c>; 0 is auto); null when not.</summary>
    public int? RenderScale { get; init; }
    /// <summary>The language asked for by <c>--lang</c> (its code); null when not.</summary>
    public string? Language { get; init; }
    /// <summary>
    /// The language the system's locale names (its code, read by the program from the environment); the game starts
    /// in it until the player chooses one. Null when the locale names none of the game's languages.
    /// </summary>
    public string? SystemLanguage { get; init; }

    /// <summary>Hands the choices to <paramref name="engine"/>; before its first scene, when the options are read.</summary>
    public static void Give(Engine engine, LaunchChoices choices) => engine.SetService(choices);

    public static LaunchChoices Of(Engine engine) => engine.TryService<LaunchChoices>() ?? None;

    private static readonly LaunchChoices None = new();
}
