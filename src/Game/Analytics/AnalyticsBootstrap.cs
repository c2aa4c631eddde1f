using Morvane.Platform.Core;
using Morvane.Platform.Services;

namespace Morvane.Game.Analytics;

/// <summary>Makes sure the event analytics SDK can run on this device; sends nothing itself.</summary>
public sealed class AnalyticsBootstrap : Script
{
    protected override void OnStart()
    {
        var sdk = Engine.Service<EventAnalytics>();
        var log = Engine.Log;
        // Completes on a worker thread; it only reads the SDK's app or writes the log, both safe there.
        sdk.CheckAndFixDependenciesAsync().ContinueWith(task =>
        {
            if (task.IsFaulted)
            {
                log.Error("Could not resolve all event analytics dependencies: " + task.Exception!.GetBaseException().Message);
                return;
            }
            var status = task.Result;
            if (status == DependencyStatus.Available) _ = sdk.DefaultInstance;
            else log.Error("Could not resolve all event analytics dependencies: " + status);
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }
}
