using System.Numerics;

namespace Tintly.Engine;

/// <summary>
/// A node of a scene: name, active flag, parent and children, a transform (local position, rotation
/// about z in degrees, scale), a render layer, a tag, and its components.
/// </summary>
public sealed class SceneObject
{
    string name;
    Vector3 localPosition;
    float localRotation;
    Vector3 localScale = Vector3.One;
    bool activeSelf = true;
    SceneObject? parent;
    readonly List<SceneObject> children = new();
    internal readonly List<Component> components = new();
    Matrix4x4 world = Matrix4x4.Identity;
    bool worldDirty = true;

    /// <summary>The scene this object belongs to; null while it is being built for a pending load.</summary>
    internal Scene? scene;
    /// <summary>
    /// Set once World has torn the object down. Until then a queued object has only destroyQueued
    /// set, so IsDestroyed is already true while ActiveInHierarchy can still be true.
    /// </summary>
    internal bool destroyed;
    internal bool destroyQueued;
    /// <summary>
    /// Makes World.AdoptRoot choose the kept scene over the active one if this object becomes a
    /// root again.
    /// </summary>
    internal bool keptAcrossLoads;
    /// <summary>
    /// Rises with creation order; the interlocked increment keeps numbers distinct even if objects
    /// are built on several threads.
    /// </summary>
    internal long serial;
    static long nextSerial;

    /// <summary>Bumped whenever something that changes how this object draws changes.</summary>
    internal int transformVersion;

    public SceneObject(string name = "Object", SceneObject? parent = null)
    {
        this.name = name;
        serial = Interlocked.Increment(ref nextSerial);
        // A new object has no world placement to preserve, so its local transform stays at the
        // defaults under the parent.
        if (parent != null) SetParent(parent, false);
        else World.AdoptRoot(this);
    }

    public string Name { get => name; set => name = value; }
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }

    public SceneObject? Parent => parent;
    public IReadOnlyList<SceneObject> Children => children;
    public int ChildCount => children.Count;
    public SceneObject GetChild(int i) => children[i];
    public bool IsDestroyed => destroyed || destroyQueued;
    public Scene? Scene => scene;

    // ---- active state ----

    public bool ActiveSelf => activeSelf;

    /// <summary>
    /// Needs this object and its ancestors switched on, and a live scene. Objects in a scene still
    /// being built therefore report false until World.MakeLive.
    /// </summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var o = this; o != null; o = o.parent)
                if (!o.activeSelf) return false;
            return scene != null && scene.IsLive && !destroyed;
        }
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        // Read before the flag flips. Switching on a child of an inactive parent gives false both
        // times, so no component callbacks run.
        bool wasLive = ActiveInHierarchy;
        activeSelf = value;
        bool isLive = ActiveInHierarchy;
        if (wasLive != isLive) World.HierarchyActivationChanged(this, isLive);
        Touch();
    }

    // ---- hierarchy ----

    public void SetParent(SceneObject? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        // Starts at newParent itself, so parenting an object to itself throws too. Nothing has
        // been changed yet, so a throw leaves the tree intact.
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException("cannot parent an object under itself");
        // Both values depend on the current parent chain and must be taken before the link
        // changes.
        Matrix4x4 oldWorld = WorldMatrix;
        bool wasLive = ActiveInHierarchy;
        if (parent != null) parent.children.Remove(this);
        else scene?.roots.Remove(this);
        parent = newParent;
        if (parent != null)
        {
            parent.children.Add(this);
            // Liveness is read from each object's own scene field, so the descendants must move to
            // the new scene as well.
            SetSceneRecursive(parent.scene);
        }
        else World.AdoptRoot(this);
        if (worldPositionStays && newParent != null)
        {
            Matrix4x4.Invert(newParent.WorldMatrix, out var inv);
            // World is local times parent, so local is the old world times the parent's inverse.
            var local = oldWorld * inv;
            localPosition = local.Translation;
            // The first row holds (sx·cos, sx·sin). With M11 = 0 and M12 = 2, the angle is 90
            // degrees and sx below is 2.
            localRotation = MathF.Atan2(local.M12, local.M11) * 180f / MathF.PI;
            float sx = MathF.Sqrt(local.M11 * local.M11 + local.M12 * local.M12);
            float sy = MathF.Sqrt(local.M21 * local.M21 + local.M22 * local.M22);
            localScale = new Vector3(sx, sy, local.M33);
        }
        // The fields above were written directly, bypassing the setters, and the cached matrices
        // of the subtree still belong to the old parent.
        MarkDirty();
        bool isLive = ActiveInHierarchy;
        if (wasLive != isLive) World.HierarchyActivationChanged(this, isLive);
    }

    internal void SetSceneRecursive(Scene? s)
    {
        scene = s;
        foreach (var c in children) c.SetSceneRecursive(s);
    }

    /// <summary>
    /// Falls through from the parent's children to the scene's roots, and to 0 when there is
    /// neither.
    /// </summary>
    public int GetSiblingIndex() => parent?.children.IndexOf(this) ?? scene?.roots.IndexOf(this) ?? 0;

    /// <summary>The first child (depth first) named <paramref name="childName"/>, active or not.</summary>
    public SceneObject? FindChild(string childName)
    {
        foreach (var c in children)
        {
            if (c.name == childName) return c;
            var d = c.FindChild(childName);
            if (d != null) return d;
        }
        return null;
    }

    /// <summary>
    /// Yields parents before their children; World.DestroyNow reverses this to tear down children
    /// first. Child lists are copied when reached, so callers may change the hierarchy while
    /// enumerating.
    /// </summary>
    public IEnumerable<SceneObject> SelfAndDescendants()
    {
        yield return this;
        foreach (var c in children.ToArray())
            foreach (var d in c.SelfAndDescendants())
                yield return d;
    }

    // ---- transform ----

    public Vector3 LocalPosition { get => localPosition; set { localPosition = value; MarkDirty(); } }
    /// <summary>Rotation about z in degrees, counter-clockwise.</summary>
    public float LocalRotation { get => localRotation; set { localRotation = value; MarkDirty(); } }
    public Vector3 LocalScale { get => localScale; set { localScale = value; MarkDirty(); } }

    /// <summary>
    /// Places this object's subtree mirrored about its origin (x to −x), as a right-to-left layout does,
    /// while each picture and text under it still draws the right way round (unless its renderer's
    /// <see cref="Renderer.MirrorsWithLayout"/>). Set again further down, it undoes the mirror for that branch.
    /// </summary>
    public bool MirroredLayout { get => mirroredLayout; set { if (mirroredLayout == value) return; mirroredLayout = value; MarkDirty(); } }
    bool mirroredLayout;

    /// <summary>This object stands in a mirrored layout: an odd number of it and its parents mirror.</summary>
    public bool InMirroredLayout
    {
        get
        {
            bool m = false;
            for (var o = this; o != null; o = o.parent) m ^= o.mirroredLayout;
            return m;
        }
    }

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(mirroredLayout ? localScale with { X = -localScale.X } : localScale) * Matrix4x4.CreateRotationZ(localRotation * MathF.PI / 180f) * Matrix4x4.CreateTranslation(localPosition);

    public Matrix4x4 WorldMatrix
    {
        get
        {
            if (worldDirty)
            {
                // Reading the parent's property refreshes its stale ancestors first, so one read
                // brings the whole chain up to date.
                world = parent == null ? LocalMatrix : LocalMatrix * parent.WorldMatrix;
                worldDirty = false;
            }
            return world;
        }
    }

    public Vector3 Position
    {
        get => WorldMatrix.Translation;
        set
        {
            if (parent == null) LocalPosition = value;
            else
            {
                Matrix4x4.Invert(parent.WorldMatrix, out var inv);
                LocalPosition = Vector3.Transform(value, inv);
            }
        }
    }

    /// <summary>World rotation about z in degrees.</summary>
    public float Rotation
    {
        get
        {
            var m = WorldMatrix;
            return MathF.Atan2(m.M12, m.M11) * 180f / MathF.PI;
        }
        // A parent turned 30 degrees and a requested world angle of 90 store a local 60.
        set => LocalRotation = value - (parent?.Rotation ?? 0f);
    }

    public Vector3 LossyScale
    {
        get
        {
            var m = WorldMatrix;
            // The row lengths drop the rotation and leave the scale accumulated through the
            // parents.
            return new Vector3(MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12), MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22), m.M33);
        }
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 worldPoint)
    {
        Matrix4x4.Invert(WorldMatrix, out var inv);
        return Vector3.Transform(worldPoint, inv);
    }

    /// <summary>
    /// Recurses because the children's world matrices are built from this one; without it they
    /// would keep returning stale positions.
    /// </summary>
    void MarkDirty()
    {
        worldDirty = true;
        transformVersion++;
        foreach (var c in children) c.MarkDirty();
    }

    /// <summary>Tells the renderers that something visible about this subtree changed.</summary>
    internal void Touch()
    {
        // Unlike MarkDirty, leaves the cached matrices valid, as nothing has moved.
        transformVersion++;
        foreach (var c in children) c.Touch();
    }

    // ---- visual-only offsets driven by animation flags (never seen by game logic) ----

    internal float visualScale = 1f;
    internal Vector2 visualOffset;
    /// <summary>
    /// Returns the cached world matrix unless this object or an ancestor has a visual scale or
    /// offset; only then is the chain multiplied out again.
    /// </summary>
    internal Matrix4x4 VisualWorldMatrix
    {
        get
        {
            var m = WorldMatrix;
            for (var o = this; o != null; o = o.parent)
            {
                if (o.visualScale != 1f || o.visualOffset != Vector2.Zero)
                    return ComposeVisual();
            }
            return m;
        }
    }

    Matrix4x4 ComposeVisual()
    {
        var local = LocalMatrix;
        // The scale is applied first, so the object grows about its own origin. The offset comes
        // last, in the parent's space, untouched by this object's own rotation and scale.
        if (visualScale != 1f || visualOffset != Vector2.Zero)
            local = Matrix4x4.CreateScale(visualScale, visualScale, 1f) * local * Matrix4x4.CreateTranslation(visualOffset.X, visualOffset.Y, 0);
        return parent == null ? local : local * parent.VisualWorldMatrix;
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (component.sceneObject != null) throw new InvalidOperationException("component already attached");
        // Must be set before World.ComponentAdded, which reads the owner. On an active object,
        // Awake and OnEnable run before this method returns.
        component.sceneObject = this;
        components.Add(component);
        World.ComponentAdded(component);
        return component;
    }

    /// <summary>
    /// Returns the earliest added match. T may be an interface, since the constraint only asks for
    /// a reference type.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.destroyed) return t;
        return null;
    }

    /// <summary>
    /// Walks the component list itself, lazily, so adding a component to this object during the
    /// enumeration makes it throw.
    /// </summary>
    public IEnumerable<T> GetComponents<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.destroyed) yield return t;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        foreach (var o in SelfAndDescendants())
        {
            if (!includeInactive && !o.activeSelf) continue;
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public IReadOnlyList<Component> Components => components;

    // ---- messages ----

    /// <summary>Calls the method <paramref name="method"/> on every component that has one; logs when none has.</summary>
    public bool SendMessage(string method, object? argument = null) => Messages.Send(this, method, argument, requireReceiver: true);

    // ---- queries and lifetime (Unity-like statics) ----

    /// <summary>The first active object named <paramref name="name"/>, in creation order.</summary>
    public static SceneObject? Find(string name) => World.FindActive(name);

    public static SceneObject Instantiate(SceneObject template, SceneObject? parent = null) => Cloner.Clone(template, parent);

    /// <summary>Destroyed at the end of the frame, children too.</summary>
    public static void Destroy(SceneObject? obj) { if (obj != null) World.QueueDestroy(obj); }

    /// <summary>The object survives scene loads (it must be a root).</summary>
    public static void DontDestroyOnLoad(SceneObject obj)
    {
        // Detaching puts the object in a root list, from which World.Keep then moves it to the
        // kept scene.
        if (obj.parent != null) obj.SetParent(null);
        World.Keep(obj);
    }

    /// <summary>
    /// Avoids SetParent, which would adopt the dying object as a root again. World.DestroyNow calls
    /// this after the subtree's components are torn down.
    /// </summary>
    internal void DetachFromParentForDestroy()
    {
        parent?.children.Remove(this);
        parent = null;
    }

    public override string ToString() => name;
}
