/*
 * Builds the parts a disk is copied from, once per call of Create, and keeps them together in one
 * immutable holder. Create works in a fixed order: the saw meshes, the saw model that wears the
 * first of them, then the disk, which takes the saw model as a reference and not as a child. Each
 * Add method hangs one child or component on the disk's root and returns what a later step must be
 * wired to. The heights of the label and the star both come from NameHeight, which is used when
 * they are placed and again when the component that lifts them is set up.
 */
using System.Numerics;
using Player;
using Ripsaw.Engine;
using Ripsaw.Engine.Demolition;
using Ripsaw.Engine.Physics;
using Ripsaw.Engine.Rendering;

/// <summary>
/// Builds the disk templates in code: the root with the disk, its rigid body and colliders, the leaning axis, the
/// activator, the direction indicator, the name label, the star, the wood chips; and the saw model with its teeth.
/// </summary>
public sealed class DiskTemplates
{
    /// <summary>
    /// Height of the name above the disk's root. The star hangs 0.9 above it, at 2.8, so changing
    /// this moves both.
    /// </summary>
    public const float NameHeight = 1.9f;

    /// <summary>Canvas units of the 1080 × 1920 reference: about 23 pixels high in a 540 × 960 window.</summary>
    public const float NameFontSize = 46f;

    /// <summary>Room above the player's name, in canvas units, where its star hangs: other names leave it free.</summary>
    public const float StarClearance = 130f;

    /// <summary>
    /// Private, so Create is the one way in and the disk, the saw model and the meshes come from
    /// the same build. The mesh array is kept as passed, not copied.
    /// </summary>
    private DiskTemplates(SceneObject disk, SceneObject sawModel, Mesh[] sawMeshes)
    {
        Disk = disk;
        SawModel = sawModel;
        SawMeshes = sawMeshes;
    }

    /// <summary>The disk template; add a <see cref="PlayerController"/> to a copy before it is created to make it the player's.</summary>
    public SceneObject Disk { get; }

    public SceneObject SawModel { get; }

    /// <summary>Saw blade variants for the saw model picker.</summary>
    public Mesh[] SawMeshes { get; }

    /// <summary>
    /// Builds the templates; <paramref name="decorateWoodChips"/> dresses the wood chips object (a child of the disk
    /// that the disk shows at wood cuts).
    /// </summary>
    public static DiskTemplates Create(Runtime runtime, SceneObject sparks, SceneObject woodSparks,
        Action<SceneObject> decorateWoodChips)
    {
        // Comes first because the objects below are created without being handed a runtime.
        runtime.MakeCurrent();
        var sawMeshes = CreateSawMeshes();
        // The model starts with blade 0, so the order in CreateSawMeshes decides the default look.
        var sawModel = CreateSawModel(sawMeshes[0]);
        var disk = CreateDisk(sawModel, sparks, woodSparks, decorateWoodChips);
        return new DiskTemplates(disk, sawModel, sawMeshes);
    }

    private static Mesh[] CreateSawMeshes() =>
    [
        Meshes.SawBlade(0.5f, 14, 0.07f),
        Meshes.SawBlade(0.5f, 18, 0.06f),
        Meshes.SawBlade(0.5f, 24, 0.06f),
        Meshes.SawBlade(0.5f, 10, 0.08f),
    ];

    private static SceneObject CreateSawModel(Mesh mesh)
    {
        var model = SceneObject.CreateTemplate("Saw Model");
        model.Layer = GameLayers.Fragments;
        model.AddComponent<MeshFilter>(f => f.Mesh = mesh);
        model.AddComponent<MeshRenderer>(r => r.SharedMaterial = new Material(ShaderNames.Saw, "Saw")
        {
            Color = new Color(0.82f, 0.84f, 0.88f),
        });
        // The piece settings describe a flat plate, 1 by 1 and 0.08 thick, divided three ways
        // along X and three along Z. The pieces go on the same layer as the whole saw.
        model.AddComponent<DemolishableBody>(d =>
        {
            d.Size = new Vector3(1f, 0.08f, 1f);
            d.DivisionsX = 3;
            d.DivisionsZ = 3;
            d.BurstSpeed = 4f;
            d.FragmentLayer = GameLayers.Fragments;
            // A broken saw is switched off and shown again, mended, when its disk comes back.
            d.KeepWhenDemolished = true;
        });
        return model;
    }

    /// <summary>
    /// Wires the disk from the inside out. The children come first because the Disk component's
    /// setup stores references to them, and AddLabelLift comes after that component because it
    /// needs the finished disk. The spark objects and the saw model are stored as given and are not
    /// parented to the root.
    /// </summary>
    private static SceneObject CreateDisk(SceneObject sawModel, SceneObject sparks, SceneObject woodSparks,
        Action<SceneObject> decorateWoodChips)
    {
        var root = SceneObject.CreateTemplate("Disk");
        root.Layer = GameLayers.RigidbodySaw;
        // The children first, in the order the disk's scene object lists them; then the root's own components.
        var axis = AddRotationAxis(root);
        var activator = AddActivator(root);
        var direction = AddDirectionIndicator(root);
        var label = AddNameLabel(root);
        var star = AddStar(root);
        var chips = AddWoodChips(root, decorateWoodChips);
        AddTrail(root);
        var shadow = AddShadow(root);
        AddBody(root);
        AddRoundShadow(root, shadow);
        var disk = root.AddComponent<global::Disk>(d =>
        {
            d.UiDirectionControl = direction;
            d.Activator = activator;
            d.DiskRotationAxis = axis;
            d.WoodParticle = chips;
            d.SparksParticles = sparks;
            d.WoodSparksParticles = woodSparks;
            d.NameText = label;
            d.StarObject = star;
            d.DiskModelTemplate = sawModel;
            // Runs last in this setup, after the references are in place, so a value written by
            // both would keep the tuning's.
            DiskTuning.Standard.ApplyTo(d);
        });
        AddLabelLift(root, disk, label, star);
        root.AddComponent<DiskSounds>();
        root.AddComponent<DiskRumble>();
        return root;
    }

    /// <summary>
    /// The saw's axis sits at the same height as the centres of the activator's sphere and of the
    /// root's colliders. The global:: prefix is needed because plain Disk in this class means the
    /// property that holds the template.
    /// </summary>
    private static Transform AddRotationAxis(SceneObject root) =>
        Child(root, "Rotation Axis", new Vector3(0f, global::Disk.AxisBaseHeight, 0f)).Transform;

    /// <summary>
    /// The child stays at the root's origin and its trigger sphere is raised to the axis height
    /// instead. It has a layer of its own, apart from the root's. Only the centre is set here, not
    /// a radius.
    /// </summary>
    private static DemolitionActivator AddActivator(SceneObject root)
    {
        var activator = Child(root, "Activator", Vector3.Zero);
        activator.Layer = GameLayers.Activator;
        activator.AddComponent<SphereCollider>(c =>
        {
            c.IsTrigger = true;
            c.Center = new Vector3(0f, global::Disk.AxisBaseHeight, 0f);
        });
        return activator.AddComponent<DemolitionActivator>(a => a.Impulse = 1f);
    }

    /// <summary>
    /// A flat ring 0.04 above the root. The trail lies at 0.06, so the two do not share a plane.
    /// </summary>
    private static UiDirectionControl AddDirectionIndicator(SceneObject root)
    {
        var indicator = Child(root, "Direction", new Vector3(0f, 0.04f, 0f));
        indicator.Layer = GameLayers.Effects;
        indicator.AddComponent<MeshFilter>(f => f.Mesh = Meshes.Ring(0.62f, 0.72f, 40));
        indicator.AddComponent<MeshRenderer>(r => r.SharedMaterial = new Material(ShaderNames.Unlit, "Indicator")
        {
            Color = new Color(1f, 1f, 1f, 0.85f),
        });
        return indicator.AddComponent<UiDirectionControl>();
    }

    /// <summary>
    /// The child itself stays at the origin; the height goes into the label's Offset, the value
    /// AddLabelLift also gets as LabelHeight.
    /// </summary>
    private static WorldLabel AddNameLabel(SceneObject root) =>
        Child(root, "Name", Vector3.Zero).AddComponent<WorldLabel>(l =>
        {
            l.Offset = new Vector3(0f, NameHeight, 0f);
            l.FontSize = NameFontSize;
            l.OutlineColor = new Color(0.04f, 0.05f, 0.09f, 0.92f);
        });

    private static SceneObject AddStar(SceneObject root)
    {
        var star = Child(root, "Star", new Vector3(0f, NameHeight + 0.9f, 0f));
        // StarMesh draws the star upright in the XY plane. Tilting it by the camera's pitch, 86
        // degrees, lays it almost flat so that it faces the camera above; a changed pitch carries
        // over by itself.
        star.Transform.LocalRotation = EulerMath.FromEuler(CameraRig.Pitch, 0f, 0f);
        star.AddComponent<MeshFilter>(f => f.Mesh = StarMesh());
        star.AddComponent<MeshRenderer>(r => r.SharedMaterial = new Material(ShaderNames.Lit, "Star")
        {
            Color = Color.FromHex("#FFD23F"),
        });
        return star;
    }

    /// <summary>
    /// Dressed first and then switched off, so the template's chips stay hidden until the disk
    /// shows them.
    /// </summary>
    private static SceneObject AddWoodChips(SceneObject root, Action<SceneObject> decorateWoodChips)
    {
        var chips = Child(root, "Wood Chips", new Vector3(0f, 0.7f, 1.2f));
        decorateWoodChips(chips);
        chips.SetActive(false);
        return chips;
    }

    private static void AddTrail(SceneObject root)
    {
        var trail = Child(root, "Trail", new Vector3(0f, 0.06f, 0f));
        trail.Layer = GameLayers.Effects;
        trail.AddComponent<TrailRenderer>(t =>
        {
            t.Time = 0.8f;
            t.Material = new Material(ShaderNames.Trail, "Trail");
            var gradient = t.ColorGradient;
            // Opacity falls from 0.9 to 0.35 at 0.6 of the gradient and reaches 0 at its end, so
            // the trail fades out with no hard edge.
            gradient.AlphaKeys = [new GradientAlphaKey(0.9f, 0f), new GradientAlphaKey(0.35f, 0.6f), new GradientAlphaKey(0f, 1f)];
            t.ColorGradient = gradient;
        });
        trail.AddComponent<DiskTrail>();
    }

    private static SceneObject AddShadow(SceneObject root)
    {
        var shadow = Child(root, "Shadow", Vector3.Zero);
        shadow.Layer = GameLayers.Effects;
        // An inner radius of 0 closes the ring into a full disc, and the second colour's zero
        // alpha gives it a soft rim.
        shadow.AddComponent<MeshFilter>(f => f.Mesh = Meshes.Ring(0f, 0.3f, 28, Color.White, Color.White.WithAlpha(0f)));
        shadow.AddComponent<MeshRenderer>(r => r.SharedMaterial = new Material(ShaderNames.Shadow, "Round Shadow"));
        return shadow;
    }

    /// <summary>The kinematic body with the disk's trigger sphere and its solid box.</summary>
    private static void AddBody(SceneObject root)
    {
        root.AddComponent<RigidBody>(b =>
        {
            // Kinematic and without gravity: forces and collisions do not push the disk, so code
            // has to move it.
            b.IsKinematic = true;
            b.UseGravity = false;
        });
        root.AddComponent<SphereCollider>(c =>
        {
            c.IsTrigger = true;
            c.Center = new Vector3(0f, global::Disk.AxisBaseHeight, 0f);
        });
        root.AddComponent<BoxCollider>(c => c.Center = new Vector3(0f, global::Disk.AxisBaseHeight, 0f));
    }

    private static void AddRoundShadow(SceneObject root, SceneObject shadow) =>
        root.AddComponent<RoundShadow>(r =>
        {
            r.ShadowTransform = shadow.Transform;
            // A bit mask, not a layer number: layer 3, for example, would give 8. Only the ground
            // receives the shadow ray's test.
            r.GroundLayer = 1 << GameLayers.Ground;
            r.MaxIntensityHeight = 1f;
            r.MinIntensityHeight = 3f;
        });

    private static void AddLabelLift(SceneObject root, global::Disk disk, WorldLabel label, SceneObject star) =>
        root.AddComponent<DiskLabelLift>(l =>
        {
            l.Disk = disk;
            l.Label = label;
            l.Star = star.Transform;
            l.LabelHeight = NameHeight;
            // Must equal the height given to the star in AddStar, or the star would have two
            // different resting heights.
            l.StarHeight = NameHeight + 0.9f;
        });

    /// <summary>
    /// The position is set after parenting and is local, so the offset holds wherever a copy of the
    /// parent is placed.
    /// </summary>
    private static SceneObject Child(SceneObject parent, string name, Vector3 localPosition)
    {
        var child = new SceneObject(name, parent.Transform);
        child.Transform.LocalPosition = localPosition;
        return child;
    }

    /// <summary>
    /// Builds a five-pointed star as two shallow cones of ten triangles each, joined along a flat
    /// outline, so it is thickest in the middle and sharp at the rim.
    /// </summary>
    private static Mesh StarMesh()
    {
        var b = new MeshBuilder();
        var gold = Color.FromHex("#FFD23F");
        const int points = 5;
        const float outer = 0.42f;
        const float inner = 0.18f;
        const float depth = 0.08f;
        Span<Vector3> ring = stackalloc Vector3[points * 2];
        for (var i = 0; i < ring.Length; i++)
        {
            // Starts at the top and steps 36 degrees: point 0 is at 90 degrees with the outer
            // radius 0.42, point 1 at 126 degrees with the inner radius 0.18, and so on in turn.
            var angle = MathF.PI / 2f + i * MathF.PI / points;
            var r = i % 2 == 0 ? outer : inner;
            ring[i] = new Vector3(MathF.Cos(angle) * r, MathF.Sin(angle) * r, 0f);
        }
        var front = new Vector3(0f, 0f, -depth);
        var back = new Vector3(0f, 0f, depth);
        for (var i = 0; i < ring.Length; i++)
        {
            var a = ring[i];
            // The remainder closes the outline: after point 9 comes point 0.
            var c = ring[(i + 1) % ring.Length];
            // The front and back triangles list the two rim points in opposite order, so that
            // their faces point away from each other. The back is shaded darker.
            b.AddTriangle(front, c, a, gold);
            b.AddTriangle(back, a, c, MeshBuilder.Shade(gold, 0.8f));
        }
        return b.ToMesh("Star");
    }
}
