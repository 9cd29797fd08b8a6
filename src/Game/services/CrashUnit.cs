using TowerRunner.Engine.Core;
using TowerRunner.Engine.Platform;

namespace TowerRunner.Game.Services;

/// <summary>
/// Starts the analytics service. Nothing waits for it: events sent before it is up are handed over all the
/// same. The check completes on a worker thread, where only the service and the log are touched.
/// </summary>
public class CrashUnit : Behaviour
{
    /// <summary>The running dependency check and its completion, for tools and tests.</summary>
    public Task? StartUp { get; private set; }

    protected override void Start()
    {
        var analytics = Runtime.Services.TryGet<IAnalyticsService>();
        if (analytics == null) return;
        var log = Runtime.Log;
        StartUp = analytics.CheckAndFixDependenciesAsync().ContinueWith(check =>
        {
            if (check.IsFaulted || check.IsCanceled)
            {
                log.Error("Could not resolve all analytics dependencies: the check failed (" + check.Exception?.GetBaseException().Message + ")");
                return;
            }
            var status = check.Result;
            if (status == DependencyStatus.Available) analytics.GetDefaultInstance();
            else log.Error("Could not resolve all analytics dependencies: " + status);
        }, TaskScheduler.Default);
    }
}
