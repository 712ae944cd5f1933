using System.Numerics;

namespace Velmora.Engine;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent. World values are derived
/// through the parent chain. Children are kept in sibling order.
/// </summary>
public class Transform
{
    internal readonly List<Transform> children = new();
    Transform? parent;
    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;

    public SceneObject SceneObject { get; internal set; } = null!;
    public string Name => SceneObject.Name;

    /// <summary>Bumped whenever this transform or any ancestor changes; lets dependants cache.</summary>
    public int Version { get; private set; }

    public Transform? Parent => parent;
    public int ChildCount => children.Count;
    public IReadOnlyList<Transform> Children => children;
    public Transform GetChild(int index) => children[index];
    public Transform Root { get { var t = this; while (t.parent != null) t = t.parent; return t; } }

    public Vector3 LocalPosition { get => localPosition; set { localPosition = value; Changed(); } }
    public Quaternion LocalRotation { get => localRotation; set { localRotation = Quaternion.Normalize(value); Changed(); } }
    public Vector3 LocalScale { get => localScale; set { localScale = value; Changed(); } }
    public Vector3 LocalEulerAngles { get => Rot.ToEuler(localRotation); set => LocalRotation = Rot.Euler(value); }

    public Vector3 Position
    {
        get => parent == null ? localPosition + ReferenceOffset : parent.TransformPoint(localPosition + ReferenceOffset);
        set => LocalPosition = (parent == null ? value : parent.InverseTransformPoint(value)) - ReferenceOffset;
    }

    public Quaternion Rotation
    {
        get => parent == null ? localRotation : Quaternion.Normalize(parent.Rotation * localRotation);
        set => LocalRotation = parent == null ? value : Quaternion.Inverse(parent.Rotation) * value;
    }

    /// <summary>Puts the transform at a world pose (the physics shows its bodies so, once a step).</summary>
    internal void SetPose(Vector3 position, Quaternion rotation)
    {
        if (GetType() != typeof(Transform))
        {
            Position = position;
            Rotation = rotation;
            return;
        }
        if (parent == null)
        {
            localPosition = position;
            localRotation = Quaternion.Normalize(rotation);
        }
        else if (parent.WorldFrame() is { } frame)
        {
            // the parent's frame is cached: one matrix instead of a walk to the root; the rotation is a
            // product of unit quaternions, unit to the float's rounding and made afresh every time
            localPosition = Vector3.Transform(position, frame.ToLocal);
            localRotation = frame.InverseRotation * rotation;
        }
        else
        {
            localPosition = parent.InverseTransformPoint(position);
            localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rotation);
        }
        Changed();
    }

    public Vector3 EulerAngles { get => Rot.ToEuler(Rotation); set => Rotation = Rot.Euler(value); }

    public Vector3 LossyScale => parent == null ? localScale : parent.LossyScale * localScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Local to world as a row-vector matrix (v * M).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            var m = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition + ReferenceOffset);
            return parent == null ? m : m * parent.LocalToWorld;
        }
    }

    public Matrix4x4 WorldToLocal => Matrix4x4.Invert(LocalToWorld, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 TransformPoint(Vector3 p)
    {
        var v = Vector3.Transform(p * localScale, localRotation) + localPosition + ReferenceOffset;
        return parent == null ? v : parent.TransformPoint(v);
    }

    public Vector3 InverseTransformPoint(Vector3 p)
    {
        if (parent != null) p = parent.InverseTransformPoint(p);
        var v = Vector3.Transform(p - localPosition - ReferenceOffset, Quaternion.Inverse(localRotation));
        return new Vector3(Div(v.X, localScale.X), Div(v.Y, localScale.Y), Div(v.Z, localScale.Z));
    }

    static float Div(float a, float b) => b == 0 ? 0 : a / b;

    /// <summary>A chain of plain transforms' world frame, as far as the physics needs it.</summary>
    internal sealed class Frame
    {
        public int Version = -1, Epoch;
        public bool Usable;
        public Matrix4x4 ToLocal;
        public Quaternion InverseRotation;
    }

    Frame? frame;

    /// <summary>
    /// This transform's world frame, cached while neither it nor anything above it changes; null when
    /// the chain holds a transform with a reference offset of its own (UI) or a scale that cannot be inverted.
    /// </summary>
    internal Frame? WorldFrame()
    {
        var f = frame ??= new Frame();
        // moves in the hierarchy that bypass Changed (building and cloning) make every cached frame stale
        int epoch = SceneObject.HierarchyEpoch;
        if (f.Version != Version || f.Epoch != epoch)
        {
            f.Version = Version;
            f.Epoch = epoch;
            f.Usable = false;
            bool plain = true;
            for (var t = this; t != null && plain; t = t.parent) plain = t.GetType() == typeof(Transform);
            if (plain && Matrix4x4.Invert(LocalToWorld, out f.ToLocal))
            {
                f.InverseRotation = Quaternion.Inverse(Rotation);
                f.Usable = true;
            }
        }
        return f.Usable ? f : null;
    }

    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, Rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(Rotation));

    public void Translate(Vector3 delta) => Position += delta;
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = localRotation * Rot.Euler(eulerDegrees);
    public void LookAt(Vector3 worldTarget) => Rotation = Rot.LookRotation(worldTarget - Position, Vector3.UnitY);

    /// <summary>Re-parents this transform. With <paramref name="worldPositionStays"/> the world pose is kept.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        for (var t = newParent; t != null; t = t.parent)
            if (t == this) throw new InvalidOperationException($"'{Name}' cannot be parented under its own descendant");
        Vector3 wp = default, ws = default; Quaternion wr = default;
        if (worldPositionStays) { wp = Position; wr = Rotation; ws = LossyScale; }
        var wasActive = SceneObject.ActiveInHierarchy;
        parent?.children.Remove(this);
        parent = newParent;
        SceneObject.HierarchyChanged();
        newParent?.children.Add(this);
        if (worldPositionStays)
        {
            localPosition = (parent == null ? wp : parent.InverseTransformPoint(wp)) - ReferenceOffset;
            localRotation = parent == null ? wr : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * wr);
            var ps = parent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
        }
        SceneObject.OnReparented(wasActive);
        Changed();
        OnParentChanged();
    }

    protected virtual void OnParentChanged() { }

    /// <summary>Where the local position is measured from, in the parent's space (zero here; a UI rect
    /// measures from its anchors).</summary>
    protected virtual Vector3 ReferenceOffset => Vector3.Zero;

    public int GetSiblingIndex() => parent?.children.IndexOf(this) ?? SceneObject.RootIndex();

    public void SetSiblingIndex(int index)
    {
        if (parent == null) { SceneObject.SetRootIndex(index); return; }
        parent.children.Remove(this);
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
        parent.Changed();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Finds a descendant by a slash-separated path of child names ("a/b/c"); null when absent.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            foreach (var c in t.children) if (c.Name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>Depth-first search of all descendants for a name.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var c in children)
        {
            if (c.Name == name) return c;
            var d = c.FindDeep(name);
            if (d != null) return d;
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.parent) if (t == other) return true;
        return false;
    }

    /// <summary>Marks this subtree as changed.</summary>
    protected internal void Changed()
    {
        Version++;
        foreach (var c in children) c.Changed();
        OnChanged();
    }

    protected virtual void OnChanged() { }

    /// <summary>Copies the pose (and, in subclasses, layout data) from another transform; used when instantiating.</summary>
    protected internal virtual void CopyFrom(Transform src)
    {
        SceneObject.HierarchyChanged();
        localPosition = src.localPosition;
        localRotation = src.localRotation;
        localScale = src.localScale;
    }

    internal void AttachChildRaw(Transform child) { child.parent = this; children.Add(child); SceneObject.HierarchyChanged(); }
    internal void DetachRaw() { parent?.children.Remove(this); parent = null; SceneObject.HierarchyChanged(); }

    public override string ToString() => $"Transform({Name})";
}
