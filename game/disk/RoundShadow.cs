/*
 * Steers a shadow object that is detached from its disk. Creation ties the shadow's scale to the
 * disk's size event and its visibility to the disk's Enabled value. Each physics step then casts a
 * ray down to place and fade the shadow, or hides it when nothing is hit.
 */
using System.Numerics;
using Ripsaw.Engine;
using Ripsaw.Engine.Physics;
using Ripsaw.Engine.Reactive;
using Ripsaw.Engine.Rendering;

/// <summary>
/// Lays a round shadow on the ground under a disk: darkest when the disk stands on the ground, fainter the higher it
/// is, and none over a hole deeper than the ray.
/// </summary>
public class RoundShadow : Component
{
    public static readonly int ShadowIntensity = ShaderProperty.ShadowIntensity;

    public Transform ShadowTransform = null!;
    public float MaxShadowIntensity = 0.75f;
    public float MinShadowIntensity = 0.2f;
    public float MaxIntensityHeight = 1f;
    public float MinIntensityHeight = 3f;
    public float ShadowScaleMultiplier = 2f;
    public Vector3 GroundOffset = new(0f, 0.02f, 0f);
    public int GroundLayer;

    private Material _shadowMaterial = null!;
    private Disk _disk = null!;

    public Material ShadowMaterial => _shadowMaterial;

    protected override void OnCreate()
    {
        _shadowMaterial = ShadowTransform.SceneObject.GetComponent<MeshRenderer>()!.Material;
        // Without a parent the shadow takes no spin or lean from the disk, and its local scale is
        // its world scale.
        ShadowTransform.SetParent(null);
        _disk = SceneObject.GetComponentInParent<Disk>(true)!;
        _disk.OnSizeChange += OnSizeChange;
        // The event reports only later changes, so the starting size is applied here.
        OnSizeChange(_disk.Size);
        this.ObserveEveryValueChanged(_disk, d => d.Enabled, enabled => ShadowTransform.SceneObject.SetActive(enabled));
    }

    protected override void OnPhysicsStep()
    {
        // Starting this far above the disk makes a hit at distance MaxIntensityHeight mean ground
        // level with the disk's position.
        var origin = Transform.Position + Vector3.UnitY * MaxIntensityHeight;
        if (Runtime.Physics.Raycast(origin, -Vector3.UnitY, out var hit, MinIntensityHeight, GroundLayer))
        {
            // With the defaults, a hit at distance 2 gives t = 0.5 and intensity 0.2 + 0.55 × 0.5
            // = 0.475.
            var t = Math.Clamp((hit.Distance - MaxIntensityHeight) / (MinIntensityHeight - MaxIntensityHeight), 0f, 1f);
            _shadowMaterial.SetFloat(ShadowIntensity,
                MinShadowIntensity + (MaxShadowIntensity - MinShadowIntensity) * (1f - t));
            ShadowTransform.Position = hit.Point + GroundOffset;
            ShadowTransform.SceneObject.SetActive(true);
        }
        else
        {
            ShadowTransform.SceneObject.SetActive(false);
        }
    }

    protected override void OnDestroyed()
    {
        if (_disk is not null) _disk.OnSizeChange -= OnSizeChange;
    }

    private void OnSizeChange(float size) => ShadowTransform.LocalScale = new Vector3(ShadowScaleMultiplier * size);
}
