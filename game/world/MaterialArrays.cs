using Ripsaw.Engine.Rendering;

/// <summary>
/// Lists of materials lent to renderers for a passing look (a fade, a tint) and handed back when the look ends, so
/// that showing a look makes no list once the pool holds as many as are shown at once. A list comes back only from
/// a renderer that gave it up: one that something else may still hold is left to it.
/// </summary>
internal sealed class MaterialArrays
{
    /// <summary>The longest list kept; longer ones are made each time.</summary>
    public const int Longest = 4;

    /// <summary>Lists of each length made with the pool: more than a fade and a tint show at once.</summary>
    public const int Room = 128;

    private readonly Stack<Material[]>[] _free;

    public MaterialArrays()
    {
        _free = new Stack<Material[]>[Longest + 1];
        for (var length = 1; length <= Longest; length++)
        {
            var free = new Stack<Material[]>(Room * 2);
            for (var i = 0; i < Room; i++) free.Push(new Material[length]);
            _free[length] = free;
        }
    }

    public Material[] Take(int length) =>
        length < _free.Length && _free[length] is { Count: > 0 } free ? free.Pop() : new Material[length];

    public void Give(Material[] list)
    {
        if (list.Length >= _free.Length || _free[list.Length] is not { } free) return;
        Array.Clear(list);
        free.Push(list);
    }
}
