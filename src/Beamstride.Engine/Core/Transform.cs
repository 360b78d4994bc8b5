/*
 * Keeps each object's pose and its place in the parent and child tree, storing only local values
 * and deriving world values on demand. A setter writes a local field and calls MarkStale, which
 * flags the whole subtree; the next world read goes through Refresh, which pulls the parent's
 * values up to date first and then caches its own. World setters convert into the parent's space
 * before storing, so they read the parent's matrices and rotation. Parent links and child lists
 * mirror each other and must change together, and any code that writes a local field directly must
 * call MarkStale afterwards.
 */
using System.Numerics;
using Beamstride.Engine.Mathematics;

namespace Beamstride.Engine.Core;

public enum Space
{
    /// <summary>
    /// ApplyRotation multiplies a World turn on the left of the world rotation and a Self turn on
    /// the right of the local one.
    /// </summary>
    World,
    Self,
}

/// <summary>
/// Position, rotation and scale of an object relative to its parent, with the ordered children.
/// World values are derived lazily from a cached matrix that is marked stale whenever this
/// transform or one of its ancestors changes.
/// </summary>
public sealed class Transform : Component
{
    /// <summary>
    /// The order here is the sibling order, and each entry's _parent should point back to this
    /// transform.
    /// </summary>
    [NonSerialized]
    private readonly List<Transform> _children = new();

    [NonSerialized]
    private Transform? _parent;

    /// <summary>
    /// These three local values are the source of truth; everything cached below can be rebuilt
    /// from them and the parent.
    /// </summary>
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    /// <summary>
    /// Starts true so that the first world read builds the matrix instead of returning zeros.
    /// </summary>
    [NonSerialized]
    private bool _worldStale = true;

    /// <summary>
    /// Separate from _worldStale so that the matrix inversion is paid for only when WorldToLocal is
    /// read.
    /// </summary>
    [NonSerialized]
    private bool _inverseStale = true;

    [NonSerialized]
    private Matrix4x4 _localToWorld;

    [NonSerialized]
    private Matrix4x4 _worldToLocal;

    /// <summary>
    /// Cached beside the matrix because the matrix also carries scale, and a rotation could not be
    /// read straight back out of it.
    /// </summary>
    [NonSerialized]
    private Quaternion _worldRotation;

    /// <summary>
    /// Raised by MarkStale even when a setter stores the value it already had, so a change means
    /// "possibly moved".
    /// </summary>
    [NonSerialized]
    private long _poseVersion;

    public Transform? Parent => _parent;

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

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    /// <summary>The children in sibling order. Do not change the list; use the transform's methods.</summary>
    public ReadOnlyItems<Transform> Children => new(_children);

    /// <summary>Grows whenever the world pose of this transform changes, through itself or an ancestor.</summary>
    public long PoseVersion => _poseVersion;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkStale();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            MarkStale();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkStale();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => Mathematics.Rotation.ToEuler(_localRotation);
        set => LocalRotation = Mathematics.Rotation.Euler(value);
    }

    public Vector3 Position
    {
        get => LocalToWorld.Translation;
        set
        {
            // With an unrotated parent at (10, 0, 0) scaled by 2, a world position of (14, 0, 0)
            // is stored as (2, 0, 0).
            _localPosition = _parent is null ? value : Vector3.Transform(value, _parent.WorldToLocal);
            MarkStale();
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
            var world = Quaternion.Normalize(value);
            // World rotation is parent times local, so the parent's inverse goes on the left: 120
            // degrees under a parent turned 90 about the same axis stores 30.
            _localRotation = _parent is null ? world : Quaternion.Normalize(Quaternion.Inverse(_parent.Rotation) * world);
            MarkStale();
        }
    }

    public Vector3 EulerAngles
    {
        get => Mathematics.Rotation.ToEuler(Rotation);
        set => Rotation = Mathematics.Rotation.Euler(value);
    }

    /// <summary>The world scale, ignoring the skew that rotated non-uniform parents would add.</summary>
    public Vector3 LossyScale => _parent is null ? _localScale : _parent.LossyScale * _localScale;

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Mathematics.Rotation.LookRotation(value);
    }

    public Vector3 Right
    {
        get => Vector3.Transform(Vector3.UnitX, Rotation);
        // Built from the fixed X axis and the given direction alone, so the current rotation,
        // including any roll, is replaced and not adjusted.
        set => Rotation = Mathematics.Rotation.FromTo(Vector3.UnitX, value);
    }

    public Vector3 Up
    {
        get => Vector3.Transform(Vector3.UnitY, Rotation);
        set => Rotation = Mathematics.Rotation.FromTo(Vector3.UnitY, value);
    }

    public Matrix4x4 LocalToWorld
    {
        get
        {
            Refresh();
            return _localToWorld;
        }
    }

    public Matrix4x4 WorldToLocal
    {
        get
        {
            // Must come before the inverse check, since the inversion reads _localToWorld and
            // would otherwise cache the inverse of an outdated matrix.
            Refresh();
            if (_inverseStale)
            {
                Matrix4x4.Invert(_localToWorld, out _worldToLocal);
                _inverseStale = false;
            }

            return _worldToLocal;
        }
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        if (_parent is null)
        {
            SetLocalPositionAndRotation(position, rotation);
            return;
        }

        // Both in one go: through the two setters the whole subtree would be marked stale twice.
        _localPosition = Vector3.Transform(position, _parent.WorldToLocal);
        _localRotation = Quaternion.Normalize(Quaternion.Inverse(_parent.Rotation) * Quaternion.Normalize(rotation));
        MarkStale();
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        _localPosition = position;
        _localRotation = Quaternion.Normalize(rotation);
        MarkStale();
    }

    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 point) => Vector3.Transform(point, WorldToLocal);

    /// <summary>Rotates a direction into world space; scale does not apply.</summary>
    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, Rotation);

    public Vector3 InverseTransformDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Inverse(Rotation));

    /// <summary>Rotates and scales a vector into world space.</summary>
    public Vector3 TransformVector(Vector3 vector) => Vector3.TransformNormal(vector, LocalToWorld);

    /// <summary>
    /// TransformNormal leaves out the translation, so only rotation and scale are undone.
    /// </summary>
    public Vector3 InverseTransformVector(Vector3 vector) => Vector3.TransformNormal(vector, WorldToLocal);

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Vector3 worldTarget, Vector3 worldUp)
    {
        var direction = worldTarget - Position;
        // A target within about 1e-6 units gives no usable direction, so the rotation is left as
        // it is.
        if (direction.LengthSquared() > 1e-12f)
        {
            Rotation = Mathematics.Rotation.LookRotation(direction, worldUp);
        }
    }

    public void LookAt(Transform target) => LookAt(target.Position, Vector3.UnitY);

    public void Rotate(Vector3 eulerDegrees, Space relativeTo = Space.Self)
    {
        var delta = Mathematics.Rotation.Euler(eulerDegrees);
        ApplyRotation(delta, relativeTo);
    }

    public void Rotate(float x, float y, float z, Space relativeTo = Space.Self) => Rotate(new Vector3(x, y, z), relativeTo);

    public void Rotate(Vector3 axis, float degrees, Space relativeTo = Space.Self) =>
        ApplyRotation(Mathematics.Rotation.AngleAxis(degrees, axis), relativeTo);

    /// <summary>Turns this transform about a world axis through a world point, moving and rotating it.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Mathematics.Rotation.AngleAxis(degrees, axis);
        // The offset from the point is turned, then added back: about (1, 0, 0), a position of (3,
        // 0, 0) turned 180 degrees around Y lands on (-1, 0, 0).
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    private void ApplyRotation(Quaternion delta, Space relativeTo)
    {
        if (relativeTo == Space.Self)
        {
            // In a quaternion product the right factor acts first, so delta on the right turns
            // about the object's own axes; on the left, below, it turns about the world's.
            LocalRotation = _localRotation * delta;
        }
        else
        {
            Rotation = delta * Rotation;
        }
    }

    public void SetParent(Transform? parent) => SetParent(parent, true);

    /// <summary>
    /// Moves this transform under <paramref name="parent"/> (or to the scene's top level), as the
    /// last child. With <paramref name="worldPositionStays"/> the world pose is kept; otherwise the
    /// local pose is kept.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays)
    {
        // Setting the same parent again keeps the sibling position and raises no parent change.
        if (ReferenceEquals(parent, _parent))
        {
            return;
        }

        // Starts at the new parent itself, so parenting to oneself is refused too. It runs before
        // anything is modified; a cycle would make Root and MarkStale run without end.
        for (var p = parent; p is not null; p = p._parent)
        {
            if (ReferenceEquals(p, this))
            {
                throw new InvalidOperationException($"Cannot put '{Name}' under its own descendant '{parent!.Name}'.");
            }
        }

        Vector3 worldPosition = default, worldScale = default;
        Quaternion worldRotation = default;
        if (worldPositionStays)
        {
            // Read before the links change, because these getters work through the current
            // _parent.
            worldPosition = Position;
            worldRotation = Rotation;
            worldScale = LossyScale;
        }

        var oldParent = _parent;
        oldParent?._children.Remove(this);
        _parent = parent;
        parent?._children.Add(this);

        if (worldPositionStays)
        {
            _localPosition = parent is null ? worldPosition : Vector3.Transform(worldPosition, parent.WorldToLocal);
            _localRotation = parent is null ? worldRotation : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRotation);
            var parentScale = parent?.LossyScale ?? Vector3.One;
            // A world scale of 6 under a parent whose lossy scale is 3 becomes a local 2, per
            // axis. Skew from rotated, unevenly scaled parents is not compensated.
            _localScale = new Vector3(
                SafeDivide(worldScale.X, parentScale.X),
                SafeDivide(worldScale.Y, parentScale.Y),
                SafeDivide(worldScale.Z, parentScale.Z));
        }

        // Needed even when the local pose is kept, since the same local values mean a different
        // world pose under another parent.
        MarkStale();
        // Called last, so the GameObject sees the finished links and pose.
        GameObject.OnParentChanged(oldParent);
    }

    /// <summary>
    /// Top-level objects have no parent list, so their order is asked of the GameObject.
    /// </summary>
    public int GetSiblingIndex() => _parent is null ? GameObject.RootIndex() : _parent._children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (_parent is null)
        {
            GameObject.SetRootIndex(index);
            return;
        }

        var siblings = _parent._children;
        // Removal comes first, so the index counts the remaining siblings: moving A to 2 in A B C
        // D gives B C A D. Clamping to the reduced count lets int.MaxValue mean last.
        siblings.Remove(this);
        siblings.Insert(Math.Clamp(index, 0, siblings.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>
    /// True for the transform itself and at any depth below other, not just for direct children.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t._parent)
        {
            if (ReferenceEquals(t, other))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Finds a direct child by name, or a descendant by a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        // Empty parts are dropped, so "a//b" equals "a/b" and an empty path returns this
        // transform.
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            foreach (var child in current._children)
            {
                if (child.Name == part)
                {
                    // The first match in sibling order wins, and there is no backtracking: a later
                    // sibling of the same name is not searched if the rest of the path fails.
                    next = child;
                    break;
                }
            }

            if (next is null)
            {
                return null;
            }

            current = next;
        }

        return current;
    }

    /// <summary>
    /// The children's own _parent links are left pointing here.
    /// </summary>
    internal void DetachChildrenListOnly() => _children.Clear();

    /// <summary>
    /// Unlike SetParent, this marks nothing stale and does not call OnParentChanged; it only cuts
    /// the link on both sides.
    /// </summary>
    internal void RemoveFromParentListOnly()
    {
        _parent?._children.Remove(this);
        _parent = null;
    }

    /// <summary>
    /// A divisor near zero returns the dividend, so a parent flattened on one axis cannot put
    /// infinity into the local scale.
    /// </summary>
    private static float SafeDivide(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    private void MarkStale()
    {
        _worldStale = true;
        _inverseStale = true;
        _poseVersion++;
        // Descends even into children already stale, because their PoseVersion must grow with each
        // change; the cost is therefore the size of the subtree.
        foreach (var child in _children)
        {
            child.MarkStale();
        }
    }

    private void Refresh()
    {
        if (!_worldStale)
        {
            return;
        }

        // Row-vector order: the leftmost matrix acts first, so points are scaled, then rotated,
        // then moved.
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) *
                    Matrix4x4.CreateTranslation(_localPosition);
        if (_parent is null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            // Reading the parent's property refreshes it first, so a stale chain is rebuilt from
            // the top down.
            _localToWorld = local * _parent.LocalToWorld;
            _worldRotation = Quaternion.Normalize(_parent.Rotation * _localRotation);
        }

        // The inverse stays flagged until WorldToLocal is read.
        _worldStale = false;
    }

    protected internal override void OnCloned(Component source, CloneMap map)
    {
        var other = (Transform)source;
        // Only the local pose is copied; parent and children are not touched here. Writing the
        // fields directly lets one MarkStale cover all three.
        _localPosition = other._localPosition;
        _localRotation = other._localRotation;
        _localScale = other._localScale;
        MarkStale();
    }
}
