using System.Numerics;
using Ripsaw.Engine.Physics;

namespace Ripsaw.Engine.Demolition;

/// <summary>
/// An object that breaks into box fragments when demolished: the fragments take its place, fall as loose pieces
/// and fade; the object itself is removed. The fragments are engine data only (a box collider and a demolition
/// body each); <see cref="DemolitionSystem.FragmentCreated"/> lets a renderer dress them.
/// </summary>
public sealed class DemolishableBody : Component
{
    /// <summary>Size of the box the fragments fill, in the object's local space (scaled by the object's scale).</summary>
    public Vector3 Size = Vector3.One;

    /// <summary>Centre of that box in the object's local space.</summary>
    public Vector3 Center;

    public int DivisionsX = 3;
    public int DivisionsY = 1;
    public int DivisionsZ = 3;

    public float FragmentMass = 0.2f;

    /// <summary>Speed change given to each fragment, away from the centre.</summary>
    public float BurstSpeed = 1.5f;

    /// <summary>Layer of the fragments; -1 keeps the object's own.</summary>
    public int FragmentLayer;

    public FadeSettings Fade = FadeSettings.Default;

    /// <summary>
    /// When set, demolishing switches the object off instead of removing it, so its owner can show it again
    /// (after <see cref="Mend"/>) rather than make a new one.
    /// </summary>
    public bool KeepWhenDemolished;

    [CopiedField] private bool _demolished;

    public bool IsDemolished => _demolished;

    /// <summary>Raised once with the fragments the object broke into.</summary>
    public event Action<DemolishableBody, IReadOnlyList<SceneObject>>? Demolished;

    public void Demolish()
    {
        if (_demolished || !this.IsAlive()) return;
        _demolished = true;
        var t = Transform;
        var scale = Vector3.Abs(t.LossyScale);
        var rotation = t.Rotation;
        var nx = Math.Max(1, DivisionsX);
        var ny = Math.Max(1, DivisionsY);
        var nz = Math.Max(1, DivisionsZ);
        var cell = Size * scale / new Vector3(nx, ny, nz);
        var center = t.TransformPoint(Center);
        var layer = FragmentLayer < 0 ? SceneObject.Layer : FragmentLayer;
        var demolition = Runtime.Physics.Demolition;
        var fragments = demolition.DemolishedScratch();
        var name = demolition.FragmentName(SceneObject.Name);
        var size = cell * 0.9f;
        for (var x = 0; x < nx; x++)
        {
            for (var y = 0; y < ny; y++)
            {
                for (var z = 0; z < nz; z++)
                {
                    var local = (new Vector3(x + 0.5f, y + 0.5f, z + 0.5f) / new Vector3(nx, ny, nz) - new Vector3(0.5f)) * (Size * scale);
                    var position = center + QuaternionRotation.Rotate(local, rotation);
                    var fragment = demolition.SpareFragment() is { } spare
                        ? ReuseFragment(spare, name, layer, position, rotation, size)
                        : NewFragment(name, layer, position, rotation, size);
                    var piece = fragment.GetComponent<DemolitionBody>()!;
                    var away = local.LengthSquared() > 1e-8f ? Vector3.Normalize(QuaternionRotation.Rotate(local, rotation)) : Vector3.UnitY;
                    away = Vector3.Normalize(away + Vector3.UnitY);
                    piece.Activate(away * (BurstSpeed * FragmentMass));
                    fragments.Add(fragment);
                    demolition.RaiseFragmentCreated(this, fragment, size);
                }
            }
        }
        Demolished?.Invoke(this, fragments);
        SceneObject.SetActive(false);
        if (!KeepWhenDemolished) SceneObject.Destroy();
    }

    private SceneObject NewFragment(string name, int layer, Vector3 position, Quaternion rotation, Vector3 size)
    {
        var fragment = new SceneObject(name) { Layer = layer };
        fragment.Transform.SetPositionAndRotation(position, rotation);
        // Slightly smaller than its cell, so neighbours do not start inside each other.
        fragment.AddComponent<BoxCollider, Vector3>(static (b, size) => b.Size = size, size);
        fragment.AddComponent<DemolitionBody, DemolishableBody>(static (p, source) =>
        {
            p.Fade = source.Fade;
            p.Mass = source.FragmentMass;
        }, this);
        Runtime.Physics.Demolition.KeepWhenFaded(fragment);
        return fragment;
    }

    /// <summary>
    /// A faded fragment made new: placed and sized, its box going in as a new one does (its shape renewed with a new
    /// id, on the scenery until the piece is set loose) and its body switched on just before the piece is set loose,
    /// where a new piece adds its body. The physics world sees what a new fragment would make it see, in that order.
    /// </summary>
    private SceneObject ReuseFragment(SceneObject fragment, string name, int layer, Vector3 position, Quaternion rotation,
        Vector3 size)
    {
        fragment.Name = name;
        fragment.Layer = layer;
        fragment.Transform.SetPositionAndRotation(position, rotation);
        fragment.Transform.LocalScale = Vector3.One;
        var box = fragment.GetComponent<BoxCollider>()!;
        box.Size = size;
        box.SpareShape?.Renew();
        box.GeometryDirty = false;
        var piece = fragment.GetComponent<DemolitionBody>()!;
        piece.Fade = Fade;
        piece.Mass = FragmentMass;
        piece.Rearm();
        var body = fragment.GetComponent<RigidBody>()!;
        body.Enabled = false;
        fragment.SetActive(true);
        body.Mass = FragmentMass;
        body.IsKinematic = false;
        piece.BodyToSwitchOn = body;
        return fragment;
    }

    /// <summary>Makes a kept object whole again: it can be demolished once more.</summary>
    public void Mend() => _demolished = false;
}
