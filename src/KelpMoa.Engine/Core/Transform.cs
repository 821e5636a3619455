using System.Numerics;
using System.Runtime.CompilerServices;

namespace KelpMoa.Engine;

/// <summary>Placement of an object relative to its parent, and the ordered list of its children.</summary>
public class Transform : Component
{
    private readonly List<Transform> _children = [];
    private Transform? _parent;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    // Stamps of placed matrices are unique across all transforms, so one stamp always means one matrix.
    private static long _lastPlacedStamp;

    // Every placement change moves the version on, so the render walk knows when its cached world matrix is stale.
    private int _placementVersion;
    private int _placedVersion = -1;
    private Transform? _placedParent;
    private long _placedParentStamp;
    private long _placedStamp;
    private Matrix4x4 _placedWorld;

    public Transform? Parent
    {
        get => _parent;
        set => SetParent(value, worldPositionStays: true);
    }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    public ReadOnlyItems<Transform> Children => new(_children);

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    public virtual Vector3 LocalPosition
    {
        get => _localPosition;
        set => SetPlacement(ref _localPosition, value);
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set => SetPlacement(ref _localRotation, value);
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set => SetPlacement(ref _localScale, value);
    }

    /// <summary>Local rotation as Euler angles in degrees (X, Y, Z), applied Z last as in 2-D use.</summary>
    public Vector3 LocalEulerAngles
    {
        get => ToEuler(_localRotation);
        set => LocalRotation = FromEuler(value);
    }

    /// <summary>Local-to-parent matrix (row vectors: scale, then rotation, then translation).</summary>
    public Matrix4x4 LocalMatrix => MatrixAt(LocalPosition);

    /// <summary>
    /// Brings this object's world matrix up to date for a render walk, which places parents before their
    /// children, and returns it. It is remade only when this object's placement, its parent or the parent's
    /// walk matrix changed since the last walk.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal ref readonly Matrix4x4 Place()
    {
        var parent = _parent;
        var parentStamp = parent?._placedStamp ?? 0;
        if (_placedVersion != _placementVersion || !ReferenceEquals(_placedParent, parent) || _placedParentStamp != parentStamp)
        {
            _placedWorld = MatrixAt(PlacedLocalPosition(parent)) * (parent is null ? Matrix4x4.Identity : parent._placedWorld);
            _placedVersion = _placementVersion;
            _placedParent = parent;
            _placedParentStamp = parentStamp;
            _placedStamp = Interlocked.Increment(ref _lastPlacedStamp);
        }
        return ref _placedWorld;
    }

    /// <summary>Moves on whenever <see cref="Place"/> remakes the matrix, so what was built from it can tell it is stale.</summary>
    internal long PlacedStamp => _placedStamp;

    /// <summary>The local position given a parent the walk has already placed.</summary>
    private protected virtual Vector3 PlacedLocalPosition(Transform? placedParent) => _localPosition;

    /// <summary>Marks the placement changed, for a subclass whose own fields place it.</summary>
    private protected void PlacementChanged() => _placementVersion++;

    private protected void SetPlacement<T>(ref T field, T value) where T : IEquatable<T>
    {
        if (field.Equals(value)) return;
        field = value;
        _placementVersion++;
    }

    /// <summary>
    /// Nothing is cached, so a change to an ancestor shows at once; each read costs one
    /// multiplication per level.
    /// </summary>
    public Matrix4x4 LocalToWorldMatrix => _parent is null ? LocalMatrix : LocalMatrix * _parent.LocalToWorldMatrix;

    /// <summary>
    /// A matrix with no inverse, such as one with a zero scale, gives the identity, and
    /// InverseTransformPoint then returns its input unchanged.
    /// </summary>
    public Matrix4x4 WorldToLocalMatrix =>
        Matrix4x4.Invert(LocalToWorldMatrix, out var inverse) ? inverse : Matrix4x4.Identity;

    public Vector3 Position
    {
        get => Vector3.Transform(Vector3.Zero, LocalToWorldMatrix);
        set => LocalPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        // Concatenate applies its first argument first: local rotation, then the parent's. The
        // setter undoes the parent's turn last, so a world angle of 90 under a parent at 30 is
        // stored as 60 (both about Z).
        get => _parent is null ? _localRotation : Quaternion.Concatenate(_localRotation, _parent.Rotation);
        set => _localRotation = _parent is null ? value : Quaternion.Concatenate(value, Quaternion.Inverse(_parent.Rotation));
    }

    public Vector3 LossyScale => _parent is null ? _localScale : _localScale * _parent.LossyScale;

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);

    public void Translate(Vector3 delta) => Position += delta;

    /// <summary>
    /// Moves this object under <paramref name="parent"/> (null: a root of the world) as its last child.
    /// With <paramref name="worldPositionStays"/> the world position, rotation and scale are kept.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        // Setting the current parent again changes nothing, not even the sibling order.
        if (parent == _parent) return;
        // The walk starts at the new parent itself, so passing this object is refused too; a cycle
        // would make the upward walks endless.
        for (var p = parent; p is not null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"{GameObject} cannot become a child of its own descendant.");
        if (parent is not null && parent.GameObject.World != GameObject.World)
            throw new InvalidOperationException($"{GameObject} and {parent.GameObject} belong to different worlds.");

        // Must be read before the links change, because it depends on the old parent chain.
        var worldMatrix = LocalToWorldMatrix;
        if (_parent is null) GameObject.World?.Scene.RemoveRoot(GameObject);
        else _parent._children.Remove(this);

        _parent = parent;
        if (parent is null) GameObject.World?.Scene.AddRoot(GameObject);
        else parent._children.Add(this);

        if (worldPositionStays) KeepWorldPlacement(worldMatrix);
        // Runs last, so overrides see the new links and the final placement.
        OnParentChanged();
    }

    protected virtual void OnParentChanged() { }

    private void KeepWorldPlacement(Matrix4x4 worldMatrix)
    {
        var local = _parent is null ? worldMatrix : worldMatrix * _parent.WorldToLocalMatrix;
        if (!Matrix4x4.Decompose(local, out var scale, out var rotation, out var translation)) return;
        _localScale = scale;
        _localRotation = rotation;
        LocalPosition = translation;
        _placementVersion++;
    }

    /// <summary>Finds a descendant by a child-name path such as "a/b/c" (first match at each level, inactive included).</summary>
    public Transform? Find(string path)
    {
        var current = this;
        var start = 0;
        // Empty segments are skipped, so "a//b" equals "a/b" and "" returns this transform. For
        // "a/", start reaches 2, the path's length, and the last pass sees an empty segment and
        // ends on "a".
        while (start <= path.Length)
        {
            var slash = path.IndexOf('/', start);
            var end = slash < 0 ? path.Length : slash;
            var segment = path.AsSpan(start, end - start);
            if (segment.Length > 0)
            {
                Transform? next = null;
                foreach (var child in current._children)
                {
                    if (!child.IsDestroyed && segment.SequenceEqual(child.GameObject.Name))
                    {
                        next = child;
                        break;
                    }
                }
                // There is no backtracking: if the first child named "a" lacks "b", a second "a"
                // is not tried.
                if (next is null) return null;
                current = next;
            }
            if (slash < 0) break;
            start = slash + 1;
        }
        return current;
    }

    public void SetSiblingIndex(int index)
    {
        var siblings = Siblings();
        siblings.Remove(this);
        // The index is clamped after removal, so it counts positions among the other siblings: in
        // A, B, C, moving A to 5 clamps to 2 and gives B, C, A.
        siblings.Insert(Math.Clamp(index, 0, siblings.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    private List<Transform> Siblings() =>
        _parent?._children ?? GameObject.World?.Scene.RootTransforms
        ?? throw new InvalidOperationException($"{GameObject} has no siblings: it is a template root.");

    public bool IsChildOf(Transform ancestor)
    {
        for (var t = this; t is not null; t = t._parent)
            if (t == ancestor) return true;
        return false;
    }

    /// <summary>"root/child/grandchild", for messages.</summary>
    public string GetPath() => _parent is null ? GameObject.Name : _parent.GetPath() + "/" + GameObject.Name;

    /// <summary>
    /// Removes only the downward link; the child's _parent stays until ClearParentForDestroy or
    /// another step resets it.
    /// </summary>
    internal void DetachChild(Transform child) => _children.Remove(child);

    internal void AttachChildForClone(Transform child)
    {
        // Skips SetParent's checks, root list and OnParentChanged, so the child must not already
        // be listed under another parent or as a root.
        child._parent = this;
        _children.Add(child);
    }

    internal void ClearParentForDestroy() => _parent = null;

    /// <summary>Hands placement, parent and children to a replacement transform of the same object.</summary>
    internal void MoveStateTo(Transform target)
    {
        target._parent = _parent;
        target.LocalPosition = _localPosition;
        target._localRotation = _localRotation;
        target._localScale = _localScale;
        target._placementVersion++;
        if (_parent is not null) _parent._children[_parent._children.IndexOf(this)] = target;
        else GameObject.World?.Scene.ReplaceRoot(this, target);
        foreach (var child in _children)
        {
            child._parent = target;
            target._children.Add(child);
        }
        _children.Clear();
        _parent = null;
    }

    private Matrix4x4 MatrixAt(Vector3 position) =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(position);

    /// <summary>Copies placement (not hierarchy) onto a clone.</summary>
    internal virtual void CopyPlacementTo(Transform target)
    {
        target._localPosition = _localPosition;
        target._localRotation = _localRotation;
        target._localScale = _localScale;
        target._placementVersion++;
    }

    private static Quaternion FromEuler(Vector3 degrees)
    {
        const float toRad = MathF.PI / 180f;
        return Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees.X * toRad)
             * Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees.Y * toRad)
             * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees.Z * toRad);
    }

    private static Vector3 ToEuler(Quaternion q)
    {
        const float toDeg = 180f / MathF.PI;
        // Z from the rotated X axis is what 2-D code reads; X and Y from the standard decomposition.
        var sinX = 2f * (q.W * q.X + q.Y * q.Z);
        var cosX = 1f - 2f * (q.X * q.X + q.Y * q.Y);
        // Rounding can push the sine just past 1, where Asin would return NaN.
        var sinY = Math.Clamp(2f * (q.W * q.Y - q.Z * q.X), -1f, 1f);
        // For 90 degrees about Z, z and w are both about 0.707, so sinZ is 1, cosZ is 0 and Atan2
        // gives 90.
        var sinZ = 2f * (q.W * q.Z + q.X * q.Y);
        var cosZ = 1f - 2f * (q.Y * q.Y + q.Z * q.Z);
        return new Vector3(Normalize(MathF.Atan2(sinX, cosX) * toDeg), Normalize(MathF.Asin(sinY) * toDeg),
            Normalize(MathF.Atan2(sinZ, cosZ) * toDeg));
    }

    /// <summary>
    /// One added turn is enough, since Atan2 and Asin give no less than -180: -90 reads back as
    /// 270.
    /// </summary>
    private static float Normalize(float degrees) => degrees < 0 ? degrees + 360f : degrees;
}
