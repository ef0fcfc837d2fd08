/*
 * Keeps each object's local position, rotation and scale, and derives its world matrix from them
 * on demand. A setter stores the local value and calls MarkDirty, which flags the whole subtree;
 * the next read of LocalToWorld rebuilds the matrix through the parent chain and caches it.
 * World-space setters convert into the parent's space and then go through the local setters.
 * Parent and the parent's child list describe the same link from both ends, so SetParent changes
 * them together and tells the scene about roots, attachment and active state.
 */
using System.Numerics;

namespace TinyGarage.Engine;

/// <summary>Local and world placement of a scene object, with its parent and ordered children.</summary>
public class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _world;
    /// <summary>
    /// Starts true so the first read builds the matrix. A clean node has clean ancestors, because
    /// building it reads the parent's matrix; so a change must flag every descendant.
    /// </summary>
    private bool _worldDirty = true;

    internal Transform(SceneObject owner) { SceneObject = owner; }

    public SceneObject SceneObject { get; }
    public Transform? Parent { get; private set; }
    public ListView<Transform> Children => new(_children);
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    public string Name => SceneObject.Name;

    public virtual Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = value; MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    /// <summary>Local rotation as Euler angles in degrees (z is the turn in the screen plane).</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEuler(_localRotation);
        set => LocalRotation = MathUtil.FromEuler(value);
    }

    /// <summary>
    /// Scale applies first, then rotation, then translation. Position is read through the virtual
    /// property, so a subclass that computes it is respected.
    /// </summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(LocalPosition);

    /// <summary>Local to world matrix (row-vector convention: v * M).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (_worldDirty)
            {
                _world = Parent == null ? LocalMatrix : LocalMatrix * Parent.LocalToWorld;
                _worldDirty = false;
            }
            return _world;
        }
    }

    /// <summary>
    /// A matrix with no inverse, such as one with a zero scale on an axis, gives identity instead.
    /// </summary>
    public Matrix4x4 WorldToLocal => Matrix4x4.Invert(LocalToWorld, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 Position
    {
        get => LocalToWorld.Translation;
        set
        {
            // With a parent at x = 10 and scale 2, world x = 14 is stored as local x = 2.
            LocalPosition = Parent == null ? value : Vector3.Transform(value, Parent.WorldToLocal);
        }
    }

    public Quaternion Rotation
    {
        // Hamilton order: the parent's turn is applied after the local one, as in LocalMatrix * Parent.LocalToWorld.
        get => Parent == null ? _localRotation : Parent.Rotation * _localRotation;
        // Solves world = parent * local for local, hence the inverse on the left.
        set => LocalRotation = Parent == null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    /// <summary>World scale, ignoring rotation and shear.</summary>
    public Vector3 LossyScale
    {
        get
        {
            var m = LocalToWorld;
            // Each row is a local axis carried into world space, so its length is that axis's
            // scale. Lengths lose the sign: a scale of -2 reads as 2.
            return new Vector3(new Vector3(m.M11, m.M12, m.M13).Length(), new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length());
        }
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);

    /// <summary>Turns the object by Euler angles in degrees about its own axes.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = _localRotation * MathUtil.FromEuler(eulerDegrees);

    public void Rotate(float x, float y, float z) => Rotate(new Vector3(x, y, z));

    /// <summary>Re-parents; with <paramref name="worldPositionStays"/> the world placement is kept, else the local one.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        // Both checks run before anything changes, so a rejected call leaves the hierarchy as it
        // was. A cycle would make the walks up Parent endless.
        if (parent == this) throw new InvalidOperationException("An object cannot be its own parent");
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"{Name} cannot be parented under its own descendant {parent!.Name}");
        var scene = SceneObject.Scene;
        var wasActive = SceneObject.Attached && SceneObject.ActiveInHierarchy;
        // World matrix and rotation must be read before Parent changes, since both are computed
        // through the old parent.
        Matrix4x4 world = LocalToWorld;
        var worldRot = Rotation;
        if (Parent != null) Parent._children.Remove(this);
        else scene.RemoveRoot(SceneObject);
        Parent = parent;
        if (parent != null)
        {
            parent._children.Add(this);
            if (parent.SceneObject.Attached && !SceneObject.Attached) scene.Attach(SceneObject);
        }
        else if (SceneObject.Attached) scene.AddRoot(SceneObject);
        if (worldPositionStays)
        {
            var inv = parent == null ? Matrix4x4.Identity : parent.WorldToLocal;
            // Since world = local * parent world, multiplying by the parent's inverse leaves the
            // new local matrix.
            var local = world * inv;
            Matrix4x4.Decompose(local, out var s, out _, out var t);
            _localScale = s;
            // Rotation comes from the quaternion chain, not from the decomposed matrix, whose
            // rotation is discarded.
            _localRotation = parent == null ? worldRot : Quaternion.Inverse(parent.Rotation) * worldRot;
            LocalPosition = t;
        }
        // Needed even when the local values are kept, because the same local placement under
        // another parent gives another world matrix.
        MarkDirty();
        OnParentChanged();
        if (SceneObject.Attached)
        {
            var isActive = SceneObject.ActiveInHierarchy;
            // Reports only a real flip. An object that was unattached on entry counts as having
            // been inactive.
            if (wasActive != isActive) scene.OnHierarchyActiveChanged(SceneObject, isActive);
        }
    }

    protected virtual void OnParentChanged() { }

    public int GetSiblingIndex() => Parent == null ? SceneObject.Scene.RootIndex(SceneObject) : Parent._children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (Parent == null) { SceneObject.Scene.SetRootIndex(SceneObject, index); return; }
        var list = Parent._children;
        list.Remove(this);
        // The index counts among the remaining siblings, as the object is already removed: moving
        // A to 2 in A, B, C gives B, C, A. Clamping lets int.MaxValue mean last.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    /// <summary>Moves the object to the first place among its siblings (drawn behind them).</summary>
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Moves the object to the last place among its siblings (drawn in front of them).</summary>
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>A descendant by slash-separated path of names; inactive ones included.</summary>
    public Transform? Find(string path)
    {
        if (string.IsNullOrEmpty(path)) return this;
        var t = this;
        foreach (var part in path.Split('/'))
        {
            // Empty parts are skipped, so "a//b" and "/a/b" find the same object as "a/b".
            if (part.Length == 0) continue;
            Transform? next = null;
            // The first live child with the name wins and there is no backtracking: if it lacks
            // the rest of the path, a later namesake is not tried.
            foreach (var c in t._children)
                if (c.Name == part && !c.SceneObject.IsDestroyed) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>
    /// Drops only the list entry; the child's own Parent still points here.
    /// </summary>
    internal void DetachChild(Transform child) => _children.Remove(child);

    internal void MarkDirty()
    {
        // A leaf already flagged needs no new flag, but the hook still runs so that subclasses
        // hear of each change.
        if (_worldDirty && _children.Count == 0) { OnMovedInternal(); return; }
        _worldDirty = true;
        OnMovedInternal();
        foreach (var c in _children) c.MarkDirty();
    }

    private protected virtual void OnMovedInternal() { }

    public override string ToString() => SceneObject.Path;
}
