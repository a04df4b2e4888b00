using System.Numerics;
using Ripsaw.Engine;
using Ripsaw.Engine.Demolition;
using Ripsaw.Engine.Physics;
using Ripsaw.Engine.Rendering;

/// <summary>
/// The contact effect templates of the disks: sparks at scenery a disk cannot cut (taken from the object pool),
/// wood sparks at wood contacts, and the wood chips a disk sprays while it cuts wood. Every burst is over well
/// within the two seconds an effect object lives.
/// </summary>
public sealed class EffectsLibrary
{
    public static readonly Color FragmentSteel = Color.FromHex("#A7AFBA");

    /// <summary>Largest spin, in radians per second about each axis, that a saw fragment flies off with.</summary>
    public const float FragmentMaxSpin = 9f;

    // One steel box of unit size, scaled to each fragment by the object that shows it.
    private readonly Mesh _fragmentMesh = Meshes.Box(Vector3.One, FragmentSteel);
    private readonly Material _fragmentMaterial;

    private EffectsLibrary(Runtime runtime, SceneObject sparks, SceneObject woodSparks)
    {
        Sparks = sparks;
        WoodSparks = woodSparks;
        _fragmentMaterial = LitMaterials.Of(runtime).White;
        runtime.Physics.Demolition.FragmentCreated += DressFragment;
    }

    /// <summary>A handful of small, bright, fast yellow-orange sparks, thrown once when the object is shown.</summary>
    public SceneObject Sparks { get; }

    /// <summary>A few warm sparks with a little sawdust, thrown once when the object is created.</summary>
    public SceneObject WoodSparks { get; }

    public static EffectsLibrary Create(Runtime runtime)
    {
        runtime.MakeCurrent();
        var sparks = SceneObject.CreateTemplate("Sparks");
        sparks.Layer = GameLayers.Effects;
        sparks.AddComponent<ParticleBurst>(p =>
        {
            p.PlayOnEnable = true;
            p.BurstCount = 5;
            p.MinSpeed = 4f;
            p.MaxSpeed = 9f;
            p.Lifetime = 0.4f;
            p.Size = 0.075f;
            p.Gravity = 16f;
            p.Spread = 1f;
            p.StartColor = Color.FromHex("#FFF6B0");
            p.EndColor = Color.FromHex("#FF7A1A");
            p.Lit = false;
        });

        var woodSparks = SceneObject.CreateTemplate("Wood Sparks");
        woodSparks.Layer = GameLayers.Effects;
        woodSparks.AddComponent<ParticleBurst>(p =>
        {
            p.PlayOnEnable = true;
            p.BurstCount = 3;
            p.MinSpeed = 2.5f;
            p.MaxSpeed = 6f;
            p.Lifetime = 0.4f;
            p.Size = 0.06f;
            p.Gravity = 14f;
            p.Spread = 1f;
            p.StartColor = Color.FromHex("#FFE39A");
            p.EndColor = Color.FromHex("#D0762C");
            p.Lit = false;
        });
        return new EffectsLibrary(runtime, sparks, woodSparks);
    }

    /// <summary>Dresses the disk's wood chips object: brown chips sprayed for as long as it is shown.</summary>
    public void DecorateWoodChips(SceneObject chips)
    {
        chips.Layer = GameLayers.Effects;
        chips.AddComponent<ParticleBurst>(p =>
        {
            p.PlayOnEnable = true;
            p.BurstCount = 6;
            // Two every 0.04 s for up to 0.55 s, on top of the first burst.
            p.Room = 64;
            p.MinSpeed = 2f;
            p.MaxSpeed = 4.5f;
            p.Lifetime = 0.55f;
            p.Size = 0.1f;
            p.Gravity = 15f;
            p.Spread = 1f;
            p.StartColor = Color.FromHex("#C89458");
            p.EndColor = Color.FromHex("#7A4E27");
            p.Lit = true;
        });
        chips.AddComponent<EffectsEmitter>(e =>
        {
            e.Interval = 0.04f;
            e.CountPerEmit = 2;
        });
    }

    /// <summary>The look of a fragment made ahead, switched off with it; it is sized when the fragment is used.</summary>
    public void DressSpareFragment(SceneObject fragment) => AddLook(fragment);

    private SceneObject AddLook(SceneObject fragment)
    {
        var look = new SceneObject("Look", fragment.Transform);
        look.AddComponent<MeshFilter, Mesh>(static (f, m) => f.Mesh = m, _fragmentMesh);
        look.AddComponent<MeshRenderer, Material>(static (r, m) => r.SharedMaterial = m, _fragmentMaterial);
        return look;
    }

    /// <summary>
    /// A broken saw's fragments are bare boxes; each gets a steel box of its size (on a child of its own, which leaves
    /// its collider alone) and tumbles as it flies.
    /// </summary>
    private void DressFragment(DemolishableBody source, SceneObject fragment, Vector3 size)
    {
        var look = fragment.Transform.ChildCount > 0 ? fragment.Transform.GetChild(0).SceneObject : AddLook(fragment);
        look.Layer = fragment.Layer;
        look.Transform.LocalScale = size;
        if (fragment.GetComponent<RigidBody>() is not { } body) return;
        var random = fragment.Runtime.Random;
        body.AngularVelocity = new Vector3(random.NextSingle() * 2f - 1f, random.NextSingle() * 2f - 1f,
            random.NextSingle() * 2f - 1f) * FragmentMaxSpin;
    }
}
