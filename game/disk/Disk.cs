using System.Numerics;
using Managers;
using Player;
using Ripsaw.Engine;
using Ripsaw.Engine.Demolition;
using Ripsaw.Engine.Physics;
using Ripsaw.Engine.Rendering;
using Ripsaw.Engine.Tweens;

/// <summary>
/// The saw disk: the player's and every bot's. Controllers steer it only through <see cref="SetMoveDirection"/>;
/// speed, spin, lean and following the ground are its own work. Growth and heat live in Disk.Growth.cs, contacts,
/// eating, death and resurrection in Disk.Contacts.cs.
/// </summary>
public partial class Disk : Component
{
    public const float AxisBaseHeight = 0.61f;
    public const float AxisHeightPerDegree = 0.016f;
    public const float MaxLeanDegrees = 15f;
    public const float CollisionWindow = 0.05f;
    public const float GroundRayStartHeight = 10f;
    public const float GroundRayLength = 15f;

    public static readonly Color RedEmmisiveColor = new(0.7490196f, 0f, 0f, 1f);
    public static readonly Color YellowEmmisiveColor = new(0.7490196f, 0.4509804f, 0f, 1f);
    public static readonly int Heat = ShaderProperty.Heat;
    public static readonly int EmmisiveColor = ShaderProperty.EmmisiveColor;

    public event Action<int, bool>? OnScoreAdd;
    public event Action? OnKill;

    /// <summary>Raised on the eater when an eat completes, with the disk it ate (the kill feed listens).</summary>
    public event Action<Disk>? OnAte;
    public event Action<float>? OnSizeChange;

    /// <summary>Raised where the disk throws sparks: at scenery it cannot cut, and where it bounces off its equal.</summary>
    public event Action<Vector3>? OnSparks;

    public bool IsUsingEcs;
    public ConvertedEntityHolder? ActivatorEntityHolder;
    public UiDirectionControl UiDirectionControl = null!;
    public DemolitionActivator Activator = null!;
    public Transform DiskRotationAxis = null!;
    public SceneObject WoodParticle = null!;
    public SceneObject SparksParticles = null!;
    public SceneObject WoodSparksParticles = null!;
    public float AxisRotationSpeed = 120f;
    public float RotationSpeed = 720f;
    public float CollisionRotationSpeed = 1440f;
    public float MoveSpeed = 6f;
    public float SpeedBySize = 0.6f;
    public float CollisionSpeed = 3f;
    public float Size = 1f;
    public float MaxSize = 6.2f;
    public float MoveDirectionSpeed = 2f;
    public int ItemPointsForSizeIncrease = 10;
    public float SizeIncreasePercent = 1.1f;
    public float CooldownSpeed = 0.2f;
    public float HeatPerObject = 0.2f;
    public float CollisionHeat = 0.02f;
    public GrowStage[] GrowStages = Array.Empty<GrowStage>();
    public WorldLabel NameText = null!;
    public SceneObject? StarObject;
    public SceneObject DiskModelTemplate = null!;

    public string Name { get; private set; } = "";
    public Color Color { get; private set; } = Color.White;

    /// <summary>The disk that ate this one last, and the stage (from 1) it had then; cleared when this one comes back.</summary>
    public Disk? EatenBy { get; private set; }

    public int EatenByStage { get; private set; }
    public int Score { get; private set; }
    public int Kills { get; private set; }
    public bool IsPlayer { get; private set; }
    public bool IsAlive { get; private set; }

    private Transform _transform = null!;
    private RigidBody? _rigidbody;
    private SphereCollider[] _sphereColliders = Array.Empty<SphereCollider>();
    private Vector3 _moveDirection;
    private Vector3 _desiredMoveDirection;
    private float _moveDirectionSpeedMultiplier = 1f;
    private float _lastCollisionTime;
    private BoxCollider[] _boxColliders = Array.Empty<BoxCollider>();
    private bool _isBeingEaten;
    private bool _isBeingPushed;
    private bool _movementBlocked;
    private int _currentSizeIncreasePoints;
    private float _particleSpawnTime;
    private Tween? _woodParticleDisableTween;
    private Action _eaten = null!;
    private Action _resurrect = null!;
    private Material _diskMaterial = null!;
    private float _currentHeat;
    private readonly ContactPoint[] _contactPoints = new ContactPoint[30];
    private int _currentStageIndex;
    private int _grassLayer;
    private float _lastHeatingCollisionTime;
    private Transform _diskObject = null!;
    private MeshFilter _diskMeshFilter = null!;
    private DemolishableBody? _demolitionBody;
    private int _groundMask;
    private int _sawLayer;

    /// <summary>The current travel direction (y = 0); its length scales the speed.</summary>
    public Vector3 MoveDirection => _moveDirection;
    public Vector3 DesiredMoveDirection => _desiredMoveDirection;
    public float MoveDirectionSpeedMultiplier => _moveDirectionSpeedMultiplier;
    public Transform DiskModel => _diskObject;
    public Material DiskMaterial => _diskMaterial;
    public int CurrentStageIndex => _currentStageIndex;
    public int CurrentSizeIncreasePoints => _currentSizeIncreasePoints;
    public bool IsMovementBlocked => _movementBlocked;

    internal float LastCollisionTime
    {
        get => _lastCollisionTime;
        set => _lastCollisionTime = value;
    }

    protected override void OnCreate()
    {
        DiskManager.AddItem(this);
        _eaten = Eaten;
        _resurrect = Resurrect;
        _transform = Transform;
        _rigidbody = GetComponent<RigidBody>();
        var boxes = new List<BoxCollider>();
        SceneObject.GetComponentsInChildren(boxes);
        _boxColliders = boxes.ToArray();
        _grassLayer = Runtime.Layers.NameToLayer("Grass");
        _sawLayer = Runtime.Layers.NameToLayer("RigidbodySaw");
        _groundMask = Runtime.Layers.GetMask("Ground");
        IsPlayer = GetComponent<PlayerController>() is not null;
        StarObject?.SetActive(IsPlayer);
        Name = IsPlayer ? "Player" : PlayerNamePicker.I.GetNextName();
        Color = PlayerColorPicker.I.GetNextColor();
        NameText.Text = Name;
        NameText.Color = Color;
        // The player's name keeps its place over its disk when disks crowd; the others make way, and for its star.
        NameText.Priority = IsPlayer ? 1 : 0;
        NameText.ClearAbove = IsPlayer ? DiskTemplates.StarClearance : 0f;
        IsAlive = true;
        SpawnDiskModel();
        // Colliders and stage masks are ready at creation: a frame's physics steps run before its start callbacks,
        // and the disk must neither cut what its first stage cannot destroy nor touch with unsized colliders then.
        foreach (var stage in GrowStages) stage.SetupMask();
        var spheres = new List<SphereCollider>();
        Activator.SceneObject.GetComponents(spheres);
        SceneObject.GetComponents(spheres);
        _sphereColliders = spheres.ToArray();
        UpdateColliderSize();
        UpdateIgnoreLayers();
        MakeMovesAhead();
    }

    protected override void OnStart()
    {
        var mesh = SawModelManager.I?.GetNext();
        if (mesh is not null) _diskMeshFilter.Mesh = mesh;
    }

    protected override void OnPhysicsStep()
    {
        var maxStep = _moveDirectionSpeedMultiplier * MoveDirectionSpeed * Time.Delta;
        var toDesired = _desiredMoveDirection - _moveDirection;
        var gap = toDesired.Length();
        _moveDirection = gap <= maxStep || gap == 0f ? _desiredMoveDirection : _moveDirection + toDesired / gap * maxStep;
        Rotation();
        DiskAxisRotation();
        Movement();
        HeatUpdate();
    }

    protected override void OnDestroyed() => DiskManager.RemoveItem(this);

    public void SetMoveDirection(Vector3 directionVector)
    {
        var v = new Vector3(directionVector.X, 0f, directionVector.Z);
        _moveDirectionSpeedMultiplier = 1f + 4f * MathF.Min(v.Length(), 1f);
        _desiredMoveDirection = v;
    }

    public void UpdateColliderSize()
    {
        foreach (var sphere in _sphereColliders) sphere.Radius = Size * 0.5f;
        foreach (var box in _boxColliders) box.Size = new Vector3(Size, 0.1f, 0.3f * Size);
    }

    public bool IsCollision() => Time.Now - _lastCollisionTime < CollisionWindow;

    /// <summary>The speed this disk travels at right now, before the direction's length scales it.</summary>
    public float CurrentSpeed() =>
        IsCollision() ? CollisionSpeed : MoveSpeed + (MathF.Max(2f, Size) - 2f) * SpeedBySize;

    private void SpawnDiskModel()
    {
        var model = Runtime.Instantiate(DiskModelTemplate, DiskRotationAxis);
        _diskObject = model.Transform;
        _diskMeshFilter = model.GetComponentInChildren<MeshFilter>(true)!;
        _demolitionBody = model.GetComponentInChildren<DemolishableBody>(true);
        _diskMaterial = _diskMeshFilter.SceneObject.GetComponent<MeshRenderer>()!.Material;
    }

    /// <summary>
    /// The saw broken at the death, whole again and as the template made it: its place, turn and size, its mesh
    /// and its material. Its tweens ended with it (as they would have with a removed saw).
    /// </summary>
    private void ShowDiskModelAgain()
    {
        var model = _diskObject.SceneObject;
        if (!model.IsAlive() || _demolitionBody is null)
        {
            SpawnDiskModel();
            return;
        }
        StopGrowing();
        Runtime.Tweens.KillAll(model);
        var template = _templateModel ??= DiskModelTemplate.GetComponentInChildren<MeshFilter>(true)!;
        var templateRoot = DiskModelTemplate.Transform;
        _diskObject.LocalPosition = templateRoot.LocalPosition;
        _diskObject.LocalRotation = templateRoot.LocalRotation;
        _diskObject.LocalScale = templateRoot.LocalScale;
        _diskMeshFilter.Mesh = template.Mesh;
        _diskMaterial.CopyFrom(template.SceneObject.GetComponent<MeshRenderer>()!.SharedMaterial!);
        _demolitionBody.Mend();
        model.SetActive(true);
    }

    private MeshFilter? _templateModel;

    private void Rotation()
    {
        var speed = IsCollision() ? CollisionRotationSpeed : RotationSpeed;
        var yaw = _diskObject.LocalEulerAngles.Y + speed * Time.Delta;
        _diskObject.LocalRotation = EulerMath.FromEuler(0f, yaw, 0f);
    }

    private void DiskAxisRotation()
    {
        var lean = EulerMath.Angle(DiskRotationAxis.LocalRotation, Quaternion.Identity);
        var p = DiskRotationAxis.LocalPosition;
        DiskRotationAxis.LocalPosition = new Vector3(p.X, AxisBaseHeight + AxisHeightPerDegree * lean, p.Z);
        var target = EulerMath.FromEuler(MaxLeanDegrees * _moveDirection.Z, 0f, -MaxLeanDegrees * _moveDirection.X);
        DiskRotationAxis.LocalRotation =
            EulerMath.RotateTowards(DiskRotationAxis.LocalRotation, target, AxisRotationSpeed * Time.Delta);
    }

    private void Movement()
    {
        if (_movementBlocked) return;
        var p = _transform.Position + _moveDirection * CurrentSpeed() * Time.Delta;
        var origin = new Vector3(p.X, GroundRayStartHeight, p.Z);
        var y = Runtime.Physics.Raycast(origin, -Vector3.UnitY, out var hit, GroundRayLength, _groundMask,
            QueryTriggerInteraction.Ignore)
            ? hit.Point.Y
            : 0f;
        _transform.Position = new Vector3(p.X, y, p.Z);
        if (IsUsingEcs) ActivatorEntityHolder?.SetTranslation(new Vector3(p.X, y + AxisBaseHeight, p.Z));
    }

    private void UpdateIgnoreLayers()
    {
        var stage = GetCurrentStage();
        Activator.IgnoredLayers = stage.CannotDestroyLayerInts;
        // The disk places itself, so only the physics can keep it out of what it cannot cut: walls hold it solidly
        // while the sparks and the push back play.
        if (_rigidbody is not null) _rigidbody.BlockedByLayers = stage.CannotDestroyMask;
    }

    private bool IsIgnoredLayer(int layer) => Array.IndexOf(Activator.IgnoredLayers, layer) >= 0;

    private void TurnColliders(bool active)
    {
        foreach (var c in _sphereColliders) c.Enabled = active;
        foreach (var c in _boxColliders) c.Enabled = active;
    }
}
