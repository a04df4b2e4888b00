using Ripsaw.Engine;

namespace CustomAnalytics;

/// <summary>
/// The run's analytics and social clients. By default events go to the local file in the state directory;
/// with analytics switched off (--no-analytics) nothing is written. Tests may put their own clients in.
/// </summary>
public sealed class AnalyticsServices
{
    public IAnalyticsClient Analytics { get; set; } = new NoAnalyticsClient();
    public ISocialClient Social { get; set; } = new LocalSocialClient();

    public static AnalyticsServices Of(Runtime runtime)
    {
        var services = runtime.Services.Get<AnalyticsServices>();
        if (services is not null) return services;
        services = new AnalyticsServices();
        if (!runtime.Options.NoAnalytics)
        {
            var directory = LocalAnalyticsClient.ResolveDirectory(runtime.Options.DataDirectory,
                Environment.GetEnvironmentVariable("XDG_STATE_HOME"),
                Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
            var local = new LocalAnalyticsClient(directory, message => runtime.Log.Warning(message));
            services.Analytics = local;
            services.Social = new LocalSocialClient(local);
        }
        runtime.Services.Set(services);
        return services;
    }
}
