namespace Ripsaw.Engine.Rendering;

/// <summary>
/// A shader chosen by name and its float and colour properties by id. Materials are shared by reference;
/// a renderer's <see cref="MeshRenderer.Material"/> gives it a private copy. "_Color" defaults to white.
/// </summary>
public sealed class Material
{
    private int[] _floatIds = new int[4];
    private float[] _floats = new float[4];
    private int _floatCount;
    private int[] _colorIds = new int[4];
    private Color[] _colors = new Color[4];
    private int _colorCount;
    private string _shader;

    public Material(string shader, string name = "material")
    {
        _shader = shader;
        Name = name;
        SetColor(ShaderProperty.Color, Color.White);
    }

    public Material(Material source)
    {
        _shader = source._shader;
        Name = source.Name + " (instance)";
        _floatIds = (int[])source._floatIds.Clone();
        _floats = (float[])source._floats.Clone();
        _floatCount = source._floatCount;
        _colorIds = (int[])source._colorIds.Clone();
        _colors = (Color[])source._colors.Clone();
        _colorCount = source._colorCount;
        RenderQueueOffset = source.RenderQueueOffset;
    }

    /// <summary>
    /// Takes the shader and every property of <paramref name="source"/>, dropping its own (a private copy put back as
    /// it was made, for an object shown again); it keeps its name and allocates only to hold more properties.
    /// </summary>
    public void CopyFrom(Material source)
    {
        _shader = source._shader;
        CopyRun(source._floatIds, source._floats, source._floatCount, ref _floatIds, ref _floats);
        _floatCount = source._floatCount;
        CopyRun(source._colorIds, source._colors, source._colorCount, ref _colorIds, ref _colors);
        _colorCount = source._colorCount;
        RenderQueueOffset = source.RenderQueueOffset;
        Version++;
    }

    /// <summary>Copies the first <paramref name="count"/> ids and values, growing the arrays only when they are short.</summary>
    private static void CopyRun<T>(int[] fromIds, T[] fromValues, int count, ref int[] ids, ref T[] values)
    {
        if (ids.Length < count)
        {
            ids = new int[fromIds.Length];
            values = new T[fromValues.Length];
        }
        Array.Copy(fromIds, ids, count);
        Array.Copy(fromValues, values, count);
    }

    public string Name { get; set; }

    public string Shader
    {
        get => _shader;
        set
        {
            _shader = value;
            Version++;
        }
    }


    /// <summary>Transparent materials with a higher offset draw later (on top).</summary>
    public int RenderQueueOffset { get; set; }

    public bool IsTransparent => ShaderNames.IsTransparent(_shader);

    /// <summary>Changes whenever the shader or a property changes.</summary>
    public int Version { get; private set; }

    public Color Color
    {
        get => GetColor(ShaderProperty.Color);
        set => SetColor(ShaderProperty.Color, value);
    }

    public void SetFloat(int id, float value)
    {
        for (var i = 0; i < _floatCount; i++)
        {
            if (_floatIds[i] != id) continue;
            _floats[i] = value;
            Version++;
            return;
        }
        if (_floatCount == _floatIds.Length)
        {
            Array.Resize(ref _floatIds, _floatCount * 2);
            Array.Resize(ref _floats, _floatCount * 2);
        }
        _floatIds[_floatCount] = id;
        _floats[_floatCount++] = value;
        Version++;
    }

    public void SetColor(int id, Color value)
    {
        for (var i = 0; i < _colorCount; i++)
        {
            if (_colorIds[i] != id) continue;
            _colors[i] = value;
            Version++;
            return;
        }
        if (_colorCount == _colorIds.Length)
        {
            Array.Resize(ref _colorIds, _colorCount * 2);
            Array.Resize(ref _colors, _colorCount * 2);
        }
        _colorIds[_colorCount] = id;
        _colors[_colorCount++] = value;
        Version++;
    }

    public void SetFloat(string name, float value) => SetFloat(ShaderProperty.ToId(name), value);
    public void SetColor(string name, Color value) => SetColor(ShaderProperty.ToId(name), value);

    public float GetFloat(int id)
    {
        for (var i = 0; i < _floatCount; i++)
        {
            if (_floatIds[i] == id) return _floats[i];
        }
        return 0f;
    }

    public Color GetColor(int id)
    {
        for (var i = 0; i < _colorCount; i++)
        {
            if (_colorIds[i] == id) return _colors[i];
        }
        return Color.Clear;
    }

    public bool HasFloat(int id) => Array.IndexOf(_floatIds, id, 0, _floatCount) >= 0;
    public bool HasColor(int id) => Array.IndexOf(_colorIds, id, 0, _colorCount) >= 0;

    public int FloatCount => _floatCount;
    public int ColorCount => _colorCount;
    public int FloatIdAt(int i) => _floatIds[i];
    public float FloatAt(int i) => _floats[i];
    public int ColorIdAt(int i) => _colorIds[i];
    public Color ColorAt(int i) => _colors[i];

    public override string ToString() => $"{Name} [{_shader}]";
}
