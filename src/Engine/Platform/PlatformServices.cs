using TowerRunner.Engine.Core;

namespace TowerRunner.Engine.Platform;

/// <summary>Registers this build's analytics, attribution and ad services in <see cref="Runtime.Services"/>.</summary>
public static class PlatformServices
{
    /// <summary>
    /// The local services, writing analytics.jsonl and attribution.jsonl to <paramref name="dataFolder"/>
    /// (memory only when none) and reading ads.json from it unless <paramref name="settings"/> names the ads.
    /// Call before the first scene loads.
    /// </summary>
    public static void InstallDefaults(Runtime runtime, string? dataFolder, PlatformSettings? settings = null)
    {
        settings ??= new PlatformSettings();
        var clock = settings.Clock ?? RuntimeClock(runtime);
        var session = settings.SessionId ?? SessionFromSeed(runtime);
        var ads = settings.Ads ?? AdSettings.Load(dataFolder, runtime.Log);
        if (runtime.IsHeadless && settings.Ads == null) ads = ads with { AutoWatch = true }; // nobody is there to close a video

        var adService = new LocalAdService(runtime, ads);
        runtime.Services.Set<IAnalyticsService>(new LocalAnalyticsService(dataFolder, clock, session, runtime.Log,
            settings.AnalyticsDependencies, settings.DependencyCheckDelay));
        runtime.Services.Set<IAttributionService>(new LocalAttributionService(dataFolder, clock, session, runtime.Log));
        runtime.Services.Set<IAdService>(adService);
        runtime.Services.Set(adService.Settings);
    }

    /// <summary>Installs in-memory defaults for whatever the host left out, so that a scene always finds its services.</summary>
    public static void EnsureInstalled(Runtime runtime)
    {
        var s = runtime.Services;
        if (s.TryGet<IAnalyticsService>() != null && s.TryGet<IAttributionService>() != null && s.TryGet<IAdService>() != null) return;
        var clock = RuntimeClock(runtime);
        var session = SessionFromSeed(runtime);
        if (s.TryGet<IAnalyticsService>() == null) s.Set<IAnalyticsService>(new LocalAnalyticsService(null, clock, session, runtime.Log));
        if (s.TryGet<IAttributionService>() == null) s.Set<IAttributionService>(new LocalAttributionService(null, clock, session, runtime.Log));
        if (s.TryGet<IAdService>() == null)
        {
            var ads = new LocalAdService(runtime, new AdSettings { AutoWatch = runtime.IsHeadless });
            s.Set<IAdService>(ads);
            s.Set(ads.Settings);
        }
    }

    /// <summary>The session id written with every event: from the run's seed, so a repeated run writes the same lines.</summary>
    public static string SessionFromSeed(Runtime runtime) => GameRandom.Stream(runtime.Seed, RandomStream.Session).NextHex128();

    private static Func<DateTimeOffset> RuntimeClock(Runtime runtime) =>
        () => DateTimeOffset.UnixEpoch.AddSeconds(runtime.Time.UnscaledTime);
}
