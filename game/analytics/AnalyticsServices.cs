using Ripsaw.Engine;

namespace CustomAnalytics;

/// <summary>
/// The run's analytics and social clients. By default events go to the local file in the state folder, or stay in
/// memory when the run has none; with analytics switched off (--no-analytics) nothing is kept. Tests may put their own clients in.
/// </summary>
public sealed class AnalyticsServices
{
    public IAnalyticsClient Analytics { get; set; } = new NoAnalyticsClient();
    public ISocialClient Social { get; set; } = new LocalSocialClient();

    /// <summary>Waits for the events still on their way to the disk (at exit, and before reading the file).</summary>
    public void Flush()
    {
        if (Analytics is LocalAnalyticsClient local) local.Flush(TimeSpan.FromSeconds(2));
    }

    public static AnalyticsServices Of(Runtime runtime)
    {
        var services = runtime.Services.Get<AnalyticsServices>();
        if (services is not null) return services;
        services = new AnalyticsServices();
        if (!runtime.Options.NoAnalytics)
        {
            IAnalyticsClient events = runtime.Paths.State is { } directory
                ? new LocalAnalyticsClient(directory, message => runtime.Log.Warning(message))
                : new InMemoryAnalyticsClient();
            services.Analytics = events;
            services.Social = new LocalSocialClient(events);
            runtime.Disposing += () => services.Flush();
        }
        runtime.Services.Set(services);
        return services;
    }
}
