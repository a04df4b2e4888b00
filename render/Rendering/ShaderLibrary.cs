/*
 * Compiles its shader programs when constructed, so a GL context must already exist, and then
 * hands them out by name. Each program joins a set of defines to one fragment source, while the
 * vertex source is common to them. The dictionary owns the programs: disposing the library unloads
 * them, so a program obtained through Get or All must not be drawn with afterwards.
 */
using Ripsaw.Engine.Rendering;

namespace Ripsaw.Render.Rendering;

/// <summary>The compiled shaders by name; an unknown name falls back to the lit shader.</summary>
internal sealed class ShaderLibrary : IDisposable
{
    private readonly Dictionary<string, ShaderProgram> _programs = new(StringComparer.Ordinal);
    private readonly ShaderProgram _fallback;

    public ShaderLibrary(ShaderPropertyTable properties)
    {
        // Ends in a newline because the strings are joined as they stand and a GLSL directive
        // needs its own line.
        const string lit = "#define LIGHTING\n";
        Add(new ShaderProgram(ShaderNames.Lit, lit, ShaderSources.OpaqueFragment, properties));
        Add(new ShaderProgram(ShaderNames.Foliage, lit + "#define SWAY\n", ShaderSources.OpaqueFragment, properties));
        Add(new ShaderProgram(ShaderNames.Unlit, "", ShaderSources.OpaqueFragment, properties));
        Add(new ShaderProgram(ShaderNames.Saw, lit + "#define SAW\n", ShaderSources.OpaqueFragment, properties));
        Add(new ShaderProgram(ShaderNames.Shadow, "", ShaderSources.ShadowFragment, properties));
        Add(new ShaderProgram(ShaderNames.SeeThrough, lit, ShaderSources.TransparentFragment, properties));
        Add(new ShaderProgram(ShaderNames.Trail, "", ShaderSources.TransparentFragment, properties));
        // The same instance as in the dictionary, so Dispose releases it once, with the rest.
        _fallback = _programs[ShaderNames.Lit];
    }

    public Dictionary<string, ShaderProgram>.ValueCollection All => _programs.Values;

    public ShaderProgram Get(string name) => _programs.TryGetValue(name, out var p) ? p : _fallback;

    private void Add(ShaderProgram p) => _programs[p.Name] = p;

    public void Dispose()
    {
        foreach (var p in _programs.Values) p.Dispose();
    }
}
