/*
 * Stores placement as local position, rotation and scale, and derives the world values when they
 * are read. Local setters call MarkDirty, which spreads down to the children; world getters call
 * Refresh, which pulls fresh values up the parent chain and caches them. World setters convert
 * through the parent and end in a local setter. SetParent and DetachFromParentSilently keep a
 * child's parent link and the parent's child list in step, so code that changes one must change
 * the other and then mark the transform dirty.
 */
using System.Numerics;

namespace CityPatrol.Engine.Core;

/// <summary>
/// Position, rotation and scale of an object, local to its parent. Coordinates are right-handed with +Y up,
/// +X right and <see cref="Forward"/> along -Z; world rotation is parent * local (System.Numerics order).
/// The world matrix is cached and recomputed when this transform or an ancestor changes.
/// </summary>
public sealed class Transform : Component
{
    private readonly List<Transform> _children = [];
    private Transform? _parent;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _world = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    /// <summary>
    /// Starts dirty so that the first world read builds the cache.
    /// </summary>
    private bool _dirty = true;

    public Transform? Parent => _parent;

    /// <summary>
    /// This is the live list, so a loop that re-parents the children has to run over a copy of it.
    /// </summary>
    public IReadOnlyList<Transform> Children => _children;

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent is not null)
            {
                t = t._parent;
            }

            return t;
        }
    }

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
            // Normalizing here stops rounding errors from building up when Rotate multiplies the
            // stored value again and again.
            _localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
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

    /// <summary>Local rotation as Euler angles in degrees (pitch about X, yaw about Y, roll about Z).</summary>
    public Vector3 LocalEulerAngles
    {
        // Worked out from the quaternion, so angles may read back in another form: (100, 0, 0)
        // returns as about (80, 180, 180), which is the same rotation.
        get => MathUtil.ToEulerDegrees(_localRotation);
        set => LocalRotation = MathUtil.FromEulerDegrees(value);
    }

    public Vector3 Position
    {
        get
        {
            Refresh();
            return _world.Translation;
        }
        set
        {
            if (_parent is null)
            {
                LocalPosition = value;
            }
            else
            {
                // Takes the world point into the parent's space, undoing its translation, rotation
                // and scale.
                Matrix4x4.Invert(_parent.LocalToWorld, out var inverse);
                LocalPosition = Vector3.Transform(value, inverse);
            }
        }
    }

    public Quaternion Rotation
    {
        get
        {
            Refresh();
            return _worldRotation;
        }
        set
        {
            // Solves world = parent * local for local, hence the inverse on the left.
            LocalRotation = _parent is null ? value : Quaternion.Inverse(_parent.Rotation) * value;
        }
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEulerDegrees(Rotation);
        set => Rotation = MathUtil.FromEulerDegrees(value);
    }

    public Matrix4x4 LocalToWorld
    {
        get
        {
            Refresh();
            return _world;
        }
    }

    /// <summary>Scale of the whole hierarchy, ignoring skew.</summary>
    public Vector3 LossyScale => _parent is null ? _localScale : _parent.LossyScale * _localScale;

    /// <summary>
    /// Uses the rotation alone, so scale doesn't change the length of this vector; Right and Up
    /// work alike.
    /// </summary>
    public Vector3 Forward => Vector3.Transform(-Vector3.UnitZ, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(LocalToWorld, out var inverse);
        return Vector3.Transform(world, inverse);
    }

    /// <summary>
    /// Unlike TransformPoint, ignores position and scale, so a direction keeps its length.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Turns the transform so that <see cref="Forward"/> points at the target.</summary>
    public void LookAt(Transform target) => LookAt(target.Position, Vector3.UnitY);

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    public void LookAt(Vector3 worldPoint, Vector3 worldUp)
    {
        var direction = worldPoint - Position;
        // Closer than about 1e-6 units there is no usable direction to normalize, so the rotation
        // is left alone.
        if (direction.LengthSquared() < 1e-12f)
        {
            return;
        }

        Rotation = MathUtil.LookRotation(direction, worldUp);
    }

    /// <summary>Rotates about an axis given in this transform's own local space.</summary>
    public void Rotate(Vector3 localAxis, float degrees) =>
        LocalRotation = _localRotation * Quaternion.CreateFromAxisAngle(Vector3.Normalize(localAxis), MathUtil.ToRadians(degrees));

    /// <summary>Rotates by Euler angles in degrees about the local axes.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = _localRotation * MathUtil.FromEulerDegrees(eulerDegrees);

    /// <summary>Rotates about a world axis through a world point; position and orientation both turn.</summary>
    public void RotateAround(Vector3 worldPoint, Vector3 worldAxis, float degrees)
    {
        var turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(worldAxis), MathUtil.ToRadians(degrees));
        var offset = Position - worldPoint;
        // For example, 90 degrees about +Y around the origin takes (1, 0, 0) to (0, 0, -1).
        Position = worldPoint + Vector3.Transform(offset, turn);
        // The turn goes on the left because its axis is in world space; Rotate puts its turn on
        // the right for a local axis.
        Rotation = turn * Rotation;
    }

    public void Translate(Vector3 worldDelta) => Position += worldDelta;

    /// <summary>Re-parents; with <paramref name="keepWorldPlacement"/> the object stays where it is in the world.</summary>
    public void SetParent(Transform? parent, bool keepWorldPlacement = true)
    {
        if (ReferenceEquals(parent, _parent))
        {
            return;
        }

        // The walk starts at the new parent itself, so parenting a transform to itself throws too.
        // It runs before any link changes, so a refused call leaves the hierarchy intact.
        for (var p = parent; p is not null; p = p._parent)
        {
            if (ReferenceEquals(p, this))
            {
                throw new InvalidOperationException("A transform cannot become a child of its own descendant.");
            }
        }

        // Must be read before the links change, while the old parent still defines the world
        // placement.
        var worldPosition = Position;
        var worldRotation = Rotation;
        var worldScale = LossyScale;

        _parent?._children.Remove(this);
        _parent = parent;
        parent?._children.Add(this);

        if (keepWorldPlacement)
        {
            if (parent is null)
            {
                // Written straight to the fields, since the single MarkDirty below covers them
                // all.
                _localPosition = worldPosition;
                _localRotation = worldRotation;
                _localScale = worldScale;
            }
            else
            {
                Matrix4x4.Invert(parent.LocalToWorld, out var inverse);
                _localPosition = Vector3.Transform(worldPosition, inverse);
                _localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRotation);
                var parentScale = parent.LossyScale;
                // World scale 2 under a parent scale of 4 gives a local 0.5. An axis on which the
                // parent's scale is 0 gets 0, which avoids dividing by zero.
                _localScale = new Vector3(
                    parentScale.X == 0 ? 0 : worldScale.X / parentScale.X,
                    parentScale.Y == 0 ? 0 : worldScale.Y / parentScale.Y,
                    parentScale.Z == 0 ? 0 : worldScale.Z / parentScale.Z);
            }
        }

        // Reading Position above left this transform clean, so the call doesn't stop early and
        // does reach the children.
        MarkDirty();
        // Told last, when links and placement are final. A transform with no owner has nobody to
        // notify.
        if (GameObject is { } owner)
        {
            owner.Runtime.Lifecycle.ParentChanged(owner);
        }
    }

    /// <summary>
    /// Keeps the local values, which from now on count as world values, and doesn't notify
    /// Lifecycle as SetParent does.
    /// </summary>
    internal void DetachFromParentSilently()
    {
        _parent?._children.Remove(this);
        _parent = null;
        MarkDirty();
    }

    /// <summary>
    /// Leaves parent and children alone; the rotation needs no normalizing because the source's
    /// already is.
    /// </summary>
    internal void CopyLocalFrom(Transform source)
    {
        _localPosition = source._localPosition;
        _localRotation = source._localRotation;
        _localScale = source._localScale;
        MarkDirty();
    }

    private void MarkDirty()
    {
        // A dirty transform always has dirty descendants: a child refreshes through its parent.
        if (_dirty)
        {
            // Several writes between two reads therefore walk the subtree just once.
            return;
        }

        _dirty = true;
        foreach (var child in _children)
        {
            child.MarkDirty();
        }
    }

    private void Refresh()
    {
        if (!_dirty)
        {
            return;
        }

        // Vectors multiply from the left, so scale applies first, then rotation, then translation.
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation)
            * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent is null)
        {
            _world = local;
            _worldRotation = _localRotation;
        }
        else
        {
            // Matrices put the local factor first, quaternions the parent first. Local (1, 0, 0)
            // under an unrotated parent at (10, 0, 0) with scale 2 lands at (12, 0, 0). Both reads
            // refresh the parent first if it is dirty.
            _world = local * _parent.LocalToWorld;
            _worldRotation = Quaternion.Normalize(_parent.Rotation * _localRotation);
        }

        _dirty = false;
    }
}
