/*
 * Stores position, rotation and scale relative to the parent and computes world values on demand
 * by walking up the parents, so a moved parent carries its descendants without any update step.
 * Each link is held on two sides: the child's parent reference and the parent's child list, or the
 * scene's root list for a node without a parent. SetParent does the complete move, with scene and
 * activation changes, while AttachTo and DetachFromParent only relink.
 */
using System.Numerics;

namespace Ombrelix.Engine;

/// <summary>Position, rotation and scale relative to the parent, and the hierarchy of scene objects.</summary>
public class Transform : Component
{
    private readonly List<Transform> _children = new();

    public Transform? parent { get; private set; }

    /// <summary>The children in order; a foreach over them allocates nothing.</summary>
    public ChildList Children => new(_children);

    public int childCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    public Vector3 localPosition { get; set; }

    public Quaternion localRotation { get; set; } = Quaternion.Identity;

    public Vector3 localScale { get; set; } = Vector3.One;

    /// <summary>Local-to-world matrix (row vectors, System.Numerics convention: v' = v * M).</summary>
    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            // With row vectors the leftmost matrix applies first: scale, rotate, then translate.
            // Unrotated, with scale 2 and position (10, 0, 0), the local point (1, 0, 0) lands at
            // (12, 0, 0).
            var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
            return parent is null ? local : local * parent.localToWorldMatrix;
        }
    }

    public Vector3 position
    {
        get => parent is null ? localPosition : Vector3.Transform(localPosition, parent.localToWorldMatrix);
        set
        {
            if (parent is null) { localPosition = value; return; }
            // The world position goes back through the parent's matrix: under an unrotated parent
            // at (10, 0, 0) with scale 2, world (14, 0, 0) becomes local (2, 0, 0).
            Matrix4x4.Invert(parent.localToWorldMatrix, out var inv);
            localPosition = Vector3.Transform(value, inv);
        }
    }

    public Quaternion rotation
    {
        // Hamilton products: the local rotation applies first, then the parent's, as in localToWorldMatrix.
        get => parent is null ? localRotation : parent.rotation * localRotation;
        // The inverse stands on the left because the getter puts the parent's rotation there.
        set => localRotation = parent is null ? value : Quaternion.Inverse(parent.rotation) * value;
    }

    /// <summary>
    /// Multiplies axis by axis and leaves rotations out.
    /// </summary>
    public Vector3 lossyScale => parent is null ? localScale : localScale * parent.lossyScale;

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, localToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(localToWorldMatrix, out var inv);
        return Vector3.Transform(world, inv);
    }

    public void SetParent(Transform? newParent, bool worldPositionStays = false)
    {
        if (ReferenceEquals(newParent, parent)) return;
        // Runs before anything changes, so a refused move leaves the hierarchy intact. A cycle
        // would make the walks up the parents endless.
        for (var p = newParent; p is not null; p = p.parent)
            if (ReferenceEquals(p, this)) throw new InvalidOperationException("A transform cannot be its own ancestor.");
        // These three depend on the old parent chain, so they are read before unlinking.
        var wasActive = gameObject.activeInHierarchy;
        var worldPos = position;
        var worldScale = lossyScale;
        if (parent is null) gameObject.Scene.RemoveRoot(gameObject);
        else parent._children.Remove(this);
        if (newParent is null)
        {
            // The object becomes a root of the scene it is already in.
            parent = null;
            gameObject.Scene.AddRoot(gameObject);
        }
        else
        {
            AttachTo(newParent);
            MoveToScene(newParent.gameObject.Scene);
        }
        if (worldPositionStays)
        {
            position = worldPos;
            var ps = parent?.lossyScale ?? Vector3.One;
            // Divides the parent's scale out: world scale 6 under a parent of scale 2 gives local
            // 3.
            localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
        // Compared after the move is complete, so activation callbacks see the final placement.
        var isActive = gameObject.activeInHierarchy;
        if (wasActive != isActive)
        {
            if (isActive) EngineRuntime.Current.Scenes.OnObjectActivated(gameObject);
            else EngineRuntime.Current.Scenes.OnObjectDeactivated(gameObject);
        }
        OnParentChanged();
    }

    protected virtual void OnParentChanged() { }

    /// <summary>
    /// A zero parent scale returns the value undivided instead of infinity or NaN.
    /// </summary>
    private static float Div(float a, float b) => b == 0 ? a : a / b;

    /// <summary>
    /// Appends as last sibling. The caller must first have removed the node from its old list, and
    /// must set the Scene itself.
    /// </summary>
    internal void AttachTo(Transform newParent)
    {
        parent = newParent;
        newParent._children.Add(this);
    }

    /// <summary>
    /// Leaves the node in neither a child list nor the root list.
    /// </summary>
    internal void DetachFromParent()
    {
        if (parent is null) gameObject.Scene.RemoveRoot(gameObject);
        else parent._children.Remove(this);
        parent = null;
    }

    private void MoveToScene(Scene scene)
    {
        gameObject.Scene = scene;
        // Descendants follow, so a subtree shares one Scene.
        foreach (var c in _children) c.MoveToScene(scene);
    }

    public int GetSiblingIndex() => parent is null ? gameObject.Scene.RootIndexOf(gameObject) : parent._children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (parent is null) { gameObject.Scene.MoveRoot(gameObject, index); return; }
        parent._children.Remove(this);
        // The count is taken after the removal: with four children the clamp allows 0 to 3, and
        // int.MaxValue means last.
        parent._children.Insert(Math.Clamp(index, 0, parent._children.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Finds a descendant by name or by a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        // Each part is matched against direct children only, and the first live match is kept
        // without trying later ones of the same name.
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in current._children)
                if (c.gameObject.name == part && c.gameObject.IsAlive) { next = c; break; }
            if (next is null) return null;
            current = next;
        }
        return current;
    }
}

/// <summary>A transform's children as a list whose foreach enumerator is a struct (no allocation per walk).</summary>
public readonly struct ChildList(List<Transform> children) : IReadOnlyList<Transform>
{
    public int Count => children.Count;

    public Transform this[int index] => children[index];

    /// <summary>
    /// Enumerates the transform's own list, not a copy, so adding or removing a child during a
    /// foreach makes the next step throw.
    /// </summary>
    public List<Transform>.Enumerator GetEnumerator() => children.GetEnumerator();

    IEnumerator<Transform> IEnumerable<Transform>.GetEnumerator() => children.GetEnumerator();

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => children.GetEnumerator();
}
