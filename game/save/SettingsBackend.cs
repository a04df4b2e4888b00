using Ripsaw.Engine;

/// <summary>Finds the settings store of the current runtime.</summary>
internal static class SettingsBackend
{
    public static ISettingsBackend Current
    {
        get
        {
            var services = Runtime.Current.Services;
            var backend = services.Get<ISettingsBackend>();
            if (backend is null)
            {
                backend = new MemorySettingsBackend();
                services.Set(backend);
            }
            return backend;
        }
    }

    /// <summary>Makes the current runtime's saved values read and write <paramref name="backend"/>.</summary>
    public static void Use(ISettingsBackend backend) => Runtime.Current.Services.Set(backend);
}
