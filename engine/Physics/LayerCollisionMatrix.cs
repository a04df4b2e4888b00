namespace Ripsaw.Engine.Physics;

/// <summary>Which pairs of the 32 layers touch each other. Every pair does until told otherwise; the matrix is symmetric.</summary>
public sealed class LayerCollisionMatrix
{
    private readonly uint[] _rows = new uint[LayerTable.Count];

    internal LayerCollisionMatrix()
    {
        Array.Fill(_rows, uint.MaxValue);
    }

    internal event Action? Changed;

    public bool Collides(int layerA, int layerB) => (_rows[layerA] & (1u << layerB)) != 0;

    public void SetCollides(int layerA, int layerB, bool collide)
    {
        Check(layerA);
        Check(layerB);
        if (Collides(layerA, layerB) == collide) return;
        if (collide)
        {
            _rows[layerA] |= 1u << layerB;
            _rows[layerB] |= 1u << layerA;
        }
        else
        {
            _rows[layerA] &= ~(1u << layerB);
            _rows[layerB] &= ~(1u << layerA);
        }
        Changed?.Invoke();
    }

    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) => SetCollides(layerA, layerB, !ignore);

    /// <summary>Bit n is set when <paramref name="layer"/> touches layer n.</summary>
    public int GetCollisionMask(int layer)
    {
        Check(layer);
        return unchecked((int)_rows[layer]);
    }

    private static void Check(int layer)
    {
        if ((uint)layer >= LayerTable.Count) throw new ArgumentOutOfRangeException(nameof(layer));
    }
}
