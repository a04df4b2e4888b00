/*
 * Follows the parent disk's OnSizeChange for as long as the component exists, so the width tracks
 * growth, while the colour is applied once at start.
 */
using Ripsaw.Engine;
using Ripsaw.Engine.Rendering;

/// <summary>Draws the trail behind a disk in the disk's colour, a little narrower than the disk.</summary>
public class DiskTrail : Component
{
    /// <summary>
    /// Comes to 0.752, so a disk of size 2 starts its trail 1.504 wide.
    /// </summary>
    public const float WidthPerSize = 0.94f * 0.8f;

    private Disk _disk = null!;
    private TrailRenderer _trailRenderer = null!;

    protected override void OnCreate()
    {
        _disk = SceneObject.GetComponentInParent<Disk>(true)!;
        _trailRenderer = GetComponent<TrailRenderer>()!;
        _disk.OnSizeChange += OnDiskSizeChange;
        // The event reports only later changes, so the starting size is applied by hand.
        OnDiskSizeChange(_disk.Size);
    }

    protected override void OnStart() => SetTrailColor(_disk.Color);

    protected override void OnDestroyed()
    {
        if (_disk is not null) _disk.OnSizeChange -= OnDiskSizeChange;
    }

    private void OnDiskSizeChange(float size) => _trailRenderer.StartWidth = size * WidthPerSize;

    /// <summary>
    /// Needs a gradient with at least two colour keys, since the first two are overwritten by
    /// index.
    /// </summary>
    private void SetTrailColor(Color color)
    {
        var gradient = _trailRenderer.ColorGradient;
        var keys = gradient.ColorKeys;
        keys[0] = new GradientColorKey(color, 0f);
        keys[1] = new GradientColorKey(color, 1f);
        gradient.ColorKeys = keys;
        _trailRenderer.ColorGradient = gradient;
    }
}
