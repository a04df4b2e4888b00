using System.Numerics;
using Managers;
using Ripsaw.Engine;

/// <summary>
/// A grass tuft: registered with the grass manager, kept across scene loads, and rescaled in height to follow the
/// player's disk.
/// </summary>
public class Grass : Component
{
    [CopiedField] private Vector3 _startScale = Vector3.One;

    /// <summary>The local scale the tuft had when it was created.</summary>
    public Vector3 StartScale => _startScale;

    private GrowItem? _item;
    private bool _itemLooked;

    /// <summary>The tuft's grow item, looked up once (a match's start walks all ten thousand tufts).</summary>
    public GrowItem? Item
    {
        get
        {
            if (!_itemLooked)
            {
                _item = GetComponent<GrowItem>();
                _itemLooked = true;
            }
            return _item;
        }
    }

    protected override void OnCreate()
    {
        _startScale = Transform.LocalScale;
        GrassManager.AddItem(this);
        SceneObject.KeepAcrossSceneLoads();
    }

    // While the town loads, not in the frame a match starts.
    protected override void OnStart() => _ = Item;

    protected override void OnDestroyed()
    {
        // At the end of a run the manager may go first.
        if (GrassManager.I is not null) GrassManager.RemoveItem(this);
    }

    /// <summary>Scales the tuft's height by <paramref name="scale"/>; width and depth keep their created size.</summary>
    public void SetScale(float scale) => Transform.LocalScale = new Vector3(_startScale.X, _startScale.Y * scale, _startScale.Z);
}
