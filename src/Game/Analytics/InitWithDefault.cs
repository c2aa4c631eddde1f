using System.Collections;
using Morvane.Platform.Core;
using Morvane.Platform.Services;

namespace Morvane.Game.Analytics;

/// <summary>Starts the engine's analytics service and its consent check; sends nothing itself.</summary>
public sealed class InitWithDefault : Script
{
    protected override void OnStart() => StartSequence(Run());

    private IEnumerator Run()
    {
        var service = Engine.Service<EngineAnalytics>();
        var init = service.InitializeAsync();
        while (!init.IsCompleted) yield return null;
        if (Stop(init)) yield break;

        var consents = service.CheckForRequiredConsentsAsync();
        while (!consents.IsCompleted) yield return null;
        Stop(consents);
    }

    /// <summary>
    /// A consent-check failure is expected where consent is missing: one plain log line, and the start-up ends.
    /// Anything else is rethrown, so the sequence runner logs it against this component and stops it.
    /// </summary>
    private bool Stop(Task task)
    {
        if (!task.IsFaulted) return false;
        var error = task.Exception!.GetBaseException();
        if (error is ConsentCheckException) { Engine.Log.Info(error.Message); return true; }
        throw error;
    }
}
