namespace Morvane.Game.Tests;

/// <summary>A failure inside a named step of a long play-through: the message starts with the step.</summary>
public sealed class ScenarioStepException(string step, Exception inner)
    : Exception($"step \"{step}\" failed: {inner.Message}", inner);

/// <summary>Long play-throughs run as named steps, so a failure reads like the script: which step broke, then why.</summary>
public static class Scenario
{
    public static void Step(string name, Action step)
    {
        try { step(); }
        catch (Exception e) when (e is not ScenarioStepException) { throw new ScenarioStepException(name, e); }
    }
}
