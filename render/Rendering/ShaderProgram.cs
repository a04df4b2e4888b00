/*
 * Compiles one vertex and fragment pair twice, once reading the model matrix per instance and once
 * as a uniform, and wraps each result in a Raylib material. Callers send the frame's camera, time
 * and light through SetFrameUniforms, then call ApplyMaterial before each draw with the form they
 * are about to draw. Frame uniform locations are looked up once in the constructor; material
 * locations are looked up on first use and cached by property id, separately for each form.
 */
using System.Numerics;
using Raylib_cs;
using Ripsaw.Engine.Rendering;
using Material = Raylib_cs.Material;
using EngineColor = Ripsaw.Engine.Color;

namespace Ripsaw.Render.Rendering;

/// <summary>One of the game's shaders compiled in its instanced and single-draw forms, with uniform locations cached.</summary>
internal sealed class ShaderProgram : IDisposable
{
    private readonly ShaderPropertyTable _properties;
    /// <summary>
    /// Indexed by property id and filled by Location: int.MinValue marks an id not looked up yet,
    /// -1 a uniform the shader does not have.
    /// </summary>
    private int[] _instancedLocations = Array.Empty<int>();
    private int[] _singleLocations = Array.Empty<int>();

    public ShaderProgram(string name, string defines, string fragment, ShaderPropertyTable properties)
    {
        Name = name;
        _properties = properties;
        // GLSL wants #version before anything else, so it is added here, followed by the defines
        // and then the code they switch. Only the vertex stage gets the defines.
        Instanced = Load("#version 330\n#define INSTANCED\n" + defines + ShaderSources.Vertex, "#version 330\n" + fragment, true);
        Single = Load("#version 330\n" + defines + ShaderSources.Vertex, "#version 330\n" + fragment, false);
        InstancedMaterial = MakeMaterial(Instanced);
        SingleMaterial = MakeMaterial(Single);
        _instancedFrame = FrameLocations.Of(Instanced);
        _singleFrame = FrameLocations.Of(Single);
    }

    public string Name { get; }
    public Shader Instanced { get; }
    public Shader Single { get; }
    public Material InstancedMaterial { get; }
    public Material SingleMaterial { get; }
    public bool IsValid => Instanced.Id != 0 && Single.Id != 0;

    private static unsafe Shader Load(string vs, string fs, bool instanced)
    {
        var shader = Raylib.LoadShaderFromMemory(vs, fs);
        // With -1 in a slot, what Raylib sends for it at draw time reaches no uniform. The shaders
        // get their camera matrix from SetFrameUniforms and their colour from ApplyMaterial
        // instead.
        shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = -1;
        // The one matrix left to Raylib's draw calls: a vertex attribute when instanced, a uniform
        // otherwise. Both names must match the declarations in the vertex source.
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = instanced
            ? Raylib.GetShaderLocationAttrib(shader, "instanceTransform")
            : Raylib.GetShaderLocation(shader, "matModel");
        shader.Locs[(int)ShaderLocationIndex.MatrixView] = -1;
        shader.Locs[(int)ShaderLocationIndex.MatrixProjection] = -1;
        shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = -1;
        shader.Locs[(int)ShaderLocationIndex.ColorDiffuse] = -1;
        return shader;
    }

    private static Material MakeMaterial(Shader shader)
    {
        var m = Raylib.LoadMaterialDefault();
        m.Shader = shader;
        return m;
    }

    /// <summary>
    /// The two forms are separate GL programs with their own uniform storage, so each value is sent
    /// to both.
    /// </summary>
    public void SetFrameUniforms(in Matrix4x4 viewProjectionGl, float time, Vector3 sunDirection, EngineColor sun,
        EngineColor sky, EngineColor ground)
    {
        _instancedFrame.Set(Instanced, viewProjectionGl, time, sunDirection, sun, sky, ground);
        _singleFrame.Set(Single, viewProjectionGl, time, sunDirection, sun, sky, ground);
    }

    private FrameLocations _instancedFrame;
    private FrameLocations _singleFrame;

    private struct FrameLocations
    {
        private int _viewProj, _time, _sunDirection, _sunColor, _sky, _ground;

        public static FrameLocations Of(Shader s) => new()
        {
            _viewProj = Raylib.GetShaderLocation(s, "viewProj"),
            _time = Raylib.GetShaderLocation(s, "time"),
            _sunDirection = Raylib.GetShaderLocation(s, "sunDirection"),
            _sunColor = Raylib.GetShaderLocation(s, "sunColor"),
            _sky = Raylib.GetShaderLocation(s, "ambientSky"),
            _ground = Raylib.GetShaderLocation(s, "ambientGround"),
        };

        public readonly void Set(Shader s, in Matrix4x4 viewProj, float time, Vector3 dir, EngineColor sun, EngineColor sky,
            EngineColor ground)
        {
            // A negative location means the compiled variant has no such uniform. Time, for
            // instance, is read only under SWAY, and GLSL compilers drop uniforms that nothing
            // reads.
            if (_viewProj >= 0) Raylib.SetShaderValueMatrix(s, _viewProj, viewProj);
            if (_time >= 0) Raylib.SetShaderValue(s, _time, time, ShaderUniformDataType.Float);
            if (_sunDirection >= 0) Raylib.SetShaderValue(s, _sunDirection, dir, ShaderUniformDataType.Vec3);
            if (_sunColor >= 0) Raylib.SetShaderValue(s, _sunColor, new Vector3(sun.R, sun.G, sun.B), ShaderUniformDataType.Vec3);
            if (_sky >= 0) Raylib.SetShaderValue(s, _sky, new Vector3(sky.R, sky.G, sky.B), ShaderUniformDataType.Vec3);
            if (_ground >= 0) Raylib.SetShaderValue(s, _ground, new Vector3(ground.R, ground.G, ground.B), ShaderUniformDataType.Vec3);
        }
    }

    /// <summary>Uniforms belong to the program, so a material's values are set right before each of its draws.</summary>
    public void ApplyMaterial(Ripsaw.Engine.Rendering.Material material, bool instanced)
    {
        var shader = instanced ? Instanced : Single;
        // A ref to the field itself, because Location may replace the array with a longer one.
        ref var locations = ref instanced ? ref _instancedLocations : ref _singleLocations;
        for (var i = 0; i < material.FloatCount; i++)
        {
            var loc = Location(shader, ref locations, material.FloatIdAt(i));
            if (loc >= 0) Raylib.SetShaderValue(shader, loc, material.FloatAt(i), ShaderUniformDataType.Float);
        }
        for (var i = 0; i < material.ColorCount; i++)
        {
            var loc = Location(shader, ref locations, material.ColorIdAt(i));
            if (loc >= 0) Raylib.SetShaderValue(shader, loc, material.ColorAt(i).ToVector4(), ShaderUniformDataType.Vec4);
        }
    }

    /// <summary>
    /// Asks GL for a location only once per id and form, since the lookup goes by string and this
    /// runs for each material value of each draw.
    /// </summary>
    private int Location(Shader shader, ref int[] cache, int id)
    {
        if (id >= cache.Length)
        {
            var old = cache.Length;
            // Grows to the whole property table at once to avoid repeated resizing: with 10
            // properties, id 3 on an empty cache gives 10 slots. New slots must be marked below,
            // as 0 is a valid location.
            Array.Resize(ref cache, Math.Max(_properties.Count, id + 1));
            for (var i = old; i < cache.Length; i++) cache[i] = int.MinValue;
        }
        if (cache[id] == int.MinValue) cache[id] = Raylib.GetShaderLocation(shader, _properties.NameOf(id));
        return cache[id];
    }

    public void Dispose()
    {
        Raylib.UnloadShader(Instanced);
        Raylib.UnloadShader(Single);
    }
}
