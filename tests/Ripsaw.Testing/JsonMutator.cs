using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Ripsaw.Testing;

/// <summary>
/// Damages a JSON file the ways files get damaged or hand-edited: cut short, a field taken out, a value of the
/// wrong type, numbers that are not finite or far too large, a list blown up to a huge count, a name nobody knows,
/// bytes flipped. Each mutation is a pure function of the text and the random source, so a seed replays it.
/// </summary>
public sealed class JsonMutator
{
    public enum Kind
    {
        Truncated,
        FieldRemoved,
        WrongType,
        NotFinite,
        HugeNumber,
        HugeCount,
        UnknownName,
        BytesFlipped,
    }

    private const int MaxGrownItemLength = 400;

    private const string NotFiniteMarker = "\u0001not-finite\u0001";

    private readonly string _text;
    private readonly int _hugeCount;
    private readonly string[] _nameFields;

    /// <param name="text">The good file.</param>
    /// <param name="hugeCount">How long a list grows under <see cref="Kind.HugeCount"/>.</param>
    /// <param name="nameFields">String fields that name things (a template, a key); unknown names go there.</param>
    public JsonMutator(string text, int hugeCount, params string[] nameFields)
    {
        _text = text;
        _hugeCount = hugeCount;
        _nameFields = nameFields;
    }

    public static readonly Kind[] Kinds = Enum.GetValues<Kind>();

    /// <summary>One mutation of the good file; its kind is chosen from <see cref="Kinds"/> in turn by <paramref name="index"/>.</summary>
    public (Kind Kind, byte[] Bytes) Mutate(int index, Random random)
    {
        var kind = Kinds[index % Kinds.Length];
        return (kind, Mutate(kind, random));
    }

    public byte[] Mutate(Kind kind, Random random)
    {
        var bytes = Encoding.UTF8.GetBytes(_text);
        switch (kind)
        {
            case Kind.Truncated:
                return bytes.AsSpan(0, random.Next(bytes.Length)).ToArray();
            case Kind.BytesFlipped:
                for (var i = 0; i < 1 + random.Next(8); i++) bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
                return bytes;
        }
        var root = JsonNode.Parse(_text)!;
        switch (kind)
        {
            case Kind.FieldRemoved:
                {
                    var (parent, key, index) = PickNode(root, random, n => n.Parent is not null);
                    if (parent is JsonObject o) o.Remove(key!);
                    else if (parent is JsonArray a) a.RemoveAt(index);
                    break;
                }
            case Kind.WrongType:
                {
                    var (parent, key, index) = PickNode(root, random, n => n.Parent is not null);
                    Replace(parent!, key, index, WrongValue(random));
                    break;
                }
            case Kind.NotFinite:
                {
                    var (parent, key, index) = PickNode(root, random, IsNumber);
                    if (parent is null) return Encoding.UTF8.GetBytes("NaN");
                    Replace(parent, key, index, JsonValue.Create(NotFiniteMarker));
                    break;
                }
            case Kind.HugeNumber:
                {
                    var (parent, key, index) = PickNode(root, random, IsNumber);
                    double[] huge = [1e30, -1e30, 3.4e38, -3.4e38, 1e300, 2147483648, -2147483649, 2147483647, -2147483648, -7];
                    if (parent is not null) Replace(parent, key, index, JsonValue.Create(huge[random.Next(huge.Length)]));
                    break;
                }
            case Kind.HugeCount:
                {
                    // Lists of small items only: a list of whole records grown this long would be gigabytes.
                    var (parent, key, index) = PickNode(root, random, n => n is JsonArray { Count: > 0 } a && a.All(e => (e?.ToJsonString().Length ?? 4) < MaxGrownItemLength));
                    var list = (parent is JsonObject o ? o[key!] : parent is JsonArray a ? a[index] : null) as JsonArray;
                    if (list is not null)
                    {
                        var item = list[random.Next(list.Count)];
                        while (list.Count < _hugeCount) list.Add(item?.DeepClone());
                    }
                    else if (root is JsonObject top)
                    {
                        // No list to grow: the object grows as many members instead.
                        for (var i = 0; i < _hugeCount; i++) top["k" + i] = i;
                    }
                    break;
                }
            case Kind.UnknownName:
                {
                    var (parent, key, index) = PickNode(root, random, n => n.Parent is JsonObject && _nameFields.Contains(n.GetPropertyName()));
                    var name = "Unknown " + random.Next(1000) + "#" + random.Next(10);
                    if (parent is not null) Replace(parent, key, index, JsonValue.Create(name));
                    else if (root is JsonObject top) top[name] = 1;
                    break;
                }
        }
        var text = root.ToJsonString(new JsonSerializerOptions { WriteIndented = random.Next(2) == 0 });
        if (text.Contains(NotFiniteMarker.Replace("\u0001", "\\u0001")))
        {
            string[] tokens = ["NaN", "Infinity", "-Infinity", "1e999", "-1e999", "\"NaN\""];
            text = text.Replace("\"" + NotFiniteMarker.Replace("\u0001", "\\u0001") + "\"", tokens[random.Next(tokens.Length)]);
        }
        return Encoding.UTF8.GetBytes(text);
    }

    private static bool IsNumber(JsonNode n) => n is JsonValue v && v.GetValueKind() == JsonValueKind.Number;

    private static JsonNode? WrongValue(Random random) => random.Next(6) switch
    {
        0 => JsonValue.Create("text"),
        1 => JsonValue.Create(true),
        2 => null,
        3 => new JsonObject(),
        4 => new JsonArray(),
        _ => JsonValue.Create(7.5),
    };

    private static void Replace(JsonNode parent, string? key, int index, JsonNode? value)
    {
        if (parent is JsonObject o) o[key!] = value;
        else if (parent is JsonArray a) a[index] = value;
    }

    /// <summary>
    /// A node other than the root that satisfies <paramref name="accept"/>, met on a walk down from the root along
    /// random children (any of the accepted nodes on the way, so shallow and deep ones both come up), as its parent
    /// and its key or index; the parent is null when no such node was met.
    /// </summary>
    private static (JsonNode? Parent, string? Key, int Index) PickNode(JsonNode root, Random random, Func<JsonNode, bool> accept)
    {
        var candidates = new List<JsonNode>();
        for (var attempt = 0; attempt < 64 && candidates.Count == 0; attempt++)
        {
            var node = root;
            while (true)
            {
                if (node.Parent is not null && accept(node)) candidates.Add(node);
                JsonNode? next = node switch
                {
                    JsonObject { Count: > 0 } o => o.ElementAt(random.Next(o.Count)).Value,
                    JsonArray { Count: > 0 } a => a[random.Next(a.Count)],
                    _ => null,
                };
                if (next is null) break;
                node = next;
            }
        }
        if (candidates.Count == 0) return (null, null, -1);
        var pick = candidates[random.Next(candidates.Count)];
        return pick.Parent is JsonObject ? (pick.Parent, pick.GetPropertyName(), -1) : (pick.Parent, null, pick.GetElementIndex());
    }
}
