using Ripsaw.Engine;

/// <summary>One size stage of a disk: its scale, the points that reach it, and what it cannot cut.</summary>
public sealed class GrowStage
{
    public float Scale = 1f;
    public int Points;
    public string[] CannotDestroyLayers = Array.Empty<string>();
    public int[] CannotDestroyLayerInts = Array.Empty<int>();
    public int CannotDestroyMask;
    public float RemoveDestroyedObjectFragmentsPercent;

    public void SetupMask()
    {
        var layers = Runtime.Current.Layers;
        var mask = 0;
        var ints = new int[CannotDestroyLayers.Length];
        for (var i = 0; i < CannotDestroyLayers.Length; i++)
        {
            var layer = layers.NameToLayer(CannotDestroyLayers[i]);
            ints[i] = layer;
            if (layer >= 0) mask |= 1 << layer;
        }
        CannotDestroyMask = mask;
        CannotDestroyLayerInts = ints;
    }
}
