/*
 * Keeps a tree of local placements and works out world placement from it on demand. Setters store
 * local values and call MarkDirty, which walks down the subtree, raises versions and queues moved
 * colliders and renderers. Reading LocalToWorld or Rotation then calls Recompute, which takes the
 * parent's values, recomputing stale ancestors first. A transform is therefore clean only while
 * its ancestors are clean. SetParent alone changes Parent and the child lists, which keeps the two
 * in step.
 */
using System.Numerics;

namespace Ripsaw.Engine;

/// <summary>Position, rotation and scale of a scene object, relative to its parent.</summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    /// <summary>
    /// Starts true so that the first read computes the world values instead of returning the
    /// identity defaults.
    /// </summary>
    private bool _dirty = true;

    internal Transform(SceneObject owner)
    {
        SceneObject = owner;
    }

    public SceneObject SceneObject { get; }
    public Transform? Parent { get; private set; }
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    /// <summary>
    /// A root reports 0; otherwise the parent's list is searched, so the cost grows with the number
    /// of siblings.
    /// </summary>
    public int SiblingIndex => Parent is null ? 0 : Parent._children.IndexOf(this);

    /// <summary>Changes whenever this transform's world placement changes.</summary>
    public ulong WorldVersion { get; private set; }

    /// <summary>Static collider shapes placed by this transform; a move queues it for the next physics step.</summary>
    internal int StaticShapeCount;

    /// <summary>Waiting in the physics world's list of moved static transforms.</summary>
    internal bool StaticMoveQueued;

    /// <summary>Mesh renderers in the render registry on this transform; a move queues it for the chunk grid.</summary>
    internal int RendererCount;

    /// <summary>Waiting in the render registry's list of moved transforms.</summary>
    internal bool RenderMoveQueued;

    /// <summary>Where in that list, while <see cref="RenderMoveQueued"/>.</summary>
    internal int RenderMoveIndex = -1;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    /// <summary>Puts back a local rotation read earlier from <see cref="LocalRotation"/>, bit for bit (no normalising).</summary>
    public void RestoreLocalRotation(Quaternion rotation)
    {
        _localRotation = rotation;
        MarkDirty();
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkDirty();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => EulerMath.ToEuler(_localRotation);
        set => LocalRotation = EulerMath.FromEuler(value);
    }

    public Vector3 EulerAngles
    {
        get => EulerMath.ToEuler(Rotation);
        set => Rotation = EulerMath.FromEuler(value);
    }

    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (_dirty) Recompute();
            return _localToWorld;
        }
    }

    public Vector3 Position
    {
        get => LocalToWorld.Translation;
        set
        {
            if (Parent is null)
            {
                LocalPosition = value;
                return;
            }
            // The parent's inverse undoes its translation, rotation and scale: under an unrotated
            // parent at x = 10 with scale 2, world x = 14 is stored as local x = 2.
            LocalPosition = Parent.InverseTransformPoint(value);
        }
    }

    public Quaternion Rotation
    {
        get
        {
            if (_dirty) Recompute();
            return _worldRotation;
        }
        set
        {
            // World rotation is parent times local, so the parent's inverse must stand on the left
            // to leave the local part.
            LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
        }
    }

    public Vector3 LossyScale
    {
        get
        {
            var s = _localScale;
            // Multiplies scales axis by axis and ignores rotations between levels, so it is exact
            // only when those rotations keep the axes aligned.
            for (var p = Parent; p is not null; p = p.Parent) s *= p._localScale;
            return s;
        }
    }

    /// <summary>
    /// The axes come from the rotation, not the matrix, so scale neither stretches nor flips them.
    /// </summary>
    public Vector3 Right => QuaternionRotation.Rotate(Vector3.UnitX, Rotation);
    public Vector3 Up => QuaternionRotation.Rotate(Vector3.UnitY, Rotation);
    public Vector3 Forward => QuaternionRotation.Rotate(Vector3.UnitZ, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        // Writes the fields directly so that the subtree is marked once, not once per setter.
        _localPosition = position;
        _localRotation = Quaternion.Normalize(rotation);
        MarkDirty();
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        // A zero scale on any axis leaves the matrix without an inverse; the result is then just
        // the world offset from Position, unrotated and unscaled.
        return Matrix4x4.Invert(LocalToWorld, out var inv) ? Vector3.Transform(world, inv) : world - Position;
    }

    public Vector3 TransformDirection(Vector3 local) => QuaternionRotation.Rotate(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => QuaternionRotation.Rotate(world, Quaternion.Inverse(Rotation));

    public bool IsChildOf(Transform other)
    {
        // The walk starts at this transform, so it counts as its own child; SetParent relies on
        // that to refuse a transform as its own parent.
        for (var t = this; t is not null; t = t.Parent)
        {
            if (t == other) return true;
        }
        return false;
    }

    /// <summary>Re-parents this transform; with <paramref name="worldPositionStays"/> the world placement is kept.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent) return;
        if (parent is not null && parent.IsChildOf(this))
        {
            throw new InvalidOperationException("A transform cannot become a child of its own descendant.");
        }
        // Only a move that keeps the world placement needs it worked out (copies of templates keep their local one).
        var worldPos = worldPositionStays ? Position : default;
        var worldRot = worldPositionStays ? Rotation : default;
        var worldScale = worldPositionStays ? LossyScale : default;
        // The world values must be read before this point, because once Parent changes the getters
        // would answer for the new parent.
        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);
        SceneObject.Runtime.StructureChanged();
        if (worldPositionStays)
        {
            if (parent is null)
            {
                _localPosition = worldPos;
                _localRotation = worldRot;
                _localScale = worldScale;
            }
            else
            {
                _localPosition = parent.InverseTransformPoint(worldPos);
                _localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRot);
                var ps = parent.LossyScale;
                // Dividing by the parent's accumulated scale reverses LossyScale: a world scale of
                // 6 under a parent scale of 2 is stored as 3.
                _localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
            }
        }
        MarkDirty();
        SceneObject.OnParentChanged();
    }

    /// <summary>
    /// Appends the children to the caller's list; their Parent and this transform's own list stay
    /// unchanged.
    /// </summary>
    internal void DetachChildrenList(List<Transform> into) => into.AddRange(_children);

    /// <summary>Room for <paramref name="count"/> children, so that taking in that many grows nothing.</summary>
    public void ReserveChildren(int count) => _children.EnsureCapacity(count);

    /// <summary>
    /// A divisor near zero returns the dividend unchanged, which keeps infinities and NaN out of
    /// the local scale.
    /// </summary>
    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    private void MarkDirty()
    {
        WorldVersion++;
        // Both queue checks come before the early return, so a transform that is already dirty can
        // still be queued; the flags stop it being queued twice.
        if (StaticShapeCount > 0 && !StaticMoveQueued) SceneObject.Runtime.Physics.QueueStaticMove(this);
        if (RendererCount > 0 && !RenderMoveQueued) SceneObject.Runtime.Render.QueueMoved(this);
        // Only a dirty leaf can stop here. A dirty parent still visits its children, whose
        // versions and queues must register this move too.
        if (_dirty && _children.Count == 0) return;
        _dirty = true;
        for (var i = 0; i < _children.Count; i++) _children[i].MarkDirty();
    }

    private void Recompute()
    {
        // Vectors multiply from the left, so the order reads scale, then rotation, then
        // translation, and the parent's matrix follows last.
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) *
                    Matrix4x4.CreateTranslation(_localPosition);
        if (Parent is null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _localToWorld = local * Parent.LocalToWorld;
            // Rotation is tracked apart from the matrix, which can shear under uneven parent
            // scale; normalising stops rounding errors building up down the tree.
            _worldRotation = Quaternion.Normalize(Parent.Rotation * _localRotation);
        }
        _dirty = false;
    }
}
