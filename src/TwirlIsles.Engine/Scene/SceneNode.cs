using System.Numerics;

namespace TwirlIsles.Engine;

/// <summary>
/// A named node of the scene: a parent, a local transform (position, Euler rotation in degrees applied
/// z, then x, then y, and scale), an active flag, a layer and the components attached to it.
/// Attaching a node to a parent or detaching it keeps its world position, rotation and scale.
/// </summary>
public sealed class SceneNode
{
    // Room for what a tile or the bridge carries, so lending pooled objects never grows the list.
    private readonly List<SceneNode> children = new(8);
    private readonly List<Component> components = new();
    private bool activeSelf = true;

    public string Name { get; }
    public Scene Scene { get; }
    public SceneNode Parent { get; private set; }
    public IReadOnlyList<SceneNode> Children => children;
    public IReadOnlyList<Component> Components => components;

    public Vec3 localPosition;
    public Vec3 localEulerAngles;
    public Vec3 localScale = Vec3.one;

    /// <summary>Collision and drawing layer (0..31): cameras draw and collider queries filter by it.</summary>
    public int Layer;

    /// <summary>Opacity multiplied into everything drawn at or below this node; menus fade through it.</summary>
    public float Opacity = 1f;

    internal SceneNode(Scene scene, string name)
    {
        Scene = scene;
        Name = name ?? throw new ArgumentNullException(nameof(name));
    }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var n = this; n != null; n = n.Parent)
                if (!n.activeSelf) return false;
            return true;
        }
    }

    public void SetActive(bool value) => activeSelf = value;

    /// <summary>Product of the opacities from the root down to this node.</summary>
    public float HierarchyOpacity
    {
        get
        {
            float o = 1f;
            for (var n = this; n != null; n = n.Parent) o *= n.Opacity;
            return o;
        }
    }

    // ---- transform -------------------------------------------------------------------------

    internal Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(localScale.x, localScale.y, localScale.z) *
        Matrix4x4.CreateFromQuaternion(EulerToQuaternion(localEulerAngles)) *
        Matrix4x4.CreateTranslation(localPosition.x, localPosition.y, localPosition.z);

    /// <summary>Local-to-world matrix (row vectors: world = local × matrix).</summary>
    public Matrix4x4 WorldMatrix
    {
        get
        {
            var m = LocalMatrix;
            for (var p = Parent; p != null; p = p.Parent) m *= p.LocalMatrix;
            return m;
        }
    }

    private Matrix4x4 ParentWorldMatrix => Parent?.WorldMatrix ?? Matrix4x4.Identity;

    public Vec3 position
    {
        get
        {
            if (Parent == null) return localPosition;
            var v = Vector3.Transform(new Vector3(localPosition.x, localPosition.y, localPosition.z), ParentWorldMatrix);
            return new Vec3(v.X, v.Y, v.Z);
        }
        set
        {
            if (Parent == null) { localPosition = value; return; }
            Matrix4x4.Invert(ParentWorldMatrix, out var inv);
            var v = Vector3.Transform(new Vector3(value.x, value.y, value.z), inv);
            localPosition = new Vec3(v.X, v.Y, v.Z);
        }
    }

    /// <summary>World rotation as Euler angles in degrees, each in [0, 360).</summary>
    public Vec3 eulerAngles
    {
        get
        {
            if (Parent == null || !HasRotatedAncestor())
                return new Vec3(Mathf.WrapAngle(localEulerAngles.x), Mathf.WrapAngle(localEulerAngles.y), Mathf.WrapAngle(localEulerAngles.z));
            Matrix4x4.Decompose(WorldMatrix, out _, out var q, out _);
            return QuaternionToEuler(q);
        }
        set
        {
            if (Parent == null || !HasRotatedAncestor()) { localEulerAngles = value; return; }
            Matrix4x4.Decompose(ParentWorldMatrix, out _, out var pq, out _);
            var world = EulerToQuaternion(value);
            localEulerAngles = QuaternionToEuler(Quaternion.Inverse(pq) * world);
        }
    }

    /// <summary>World scale (lossy when a rotated parent skews it).</summary>
    public Vec3 lossyScale
    {
        get
        {
            var s = localScale;
            for (var p = Parent; p != null; p = p.Parent) s = Vec3.Scale(s, p.localScale);
            return s;
        }
    }

    private bool HasRotatedAncestor()
    {
        for (var p = Parent; p != null; p = p.Parent)
            if (p.localEulerAngles != Vec3.zero) return true;
        return false;
    }

    /// <summary>
    /// Makes <paramref name="newParent"/> (or no parent) this node's parent. The world position,
    /// rotation and scale stay as they were.
    /// </summary>
    public void SetParent(SceneNode newParent)
    {
        if (newParent == Parent) return;
        for (var p = newParent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant '{newParent.Name}'");

        var world = WorldMatrix;
        Parent?.children.Remove(this);
        Parent = newParent;
        newParent?.children.Add(this);

        var local = world;
        if (newParent != null)
        {
            Matrix4x4.Invert(newParent.WorldMatrix, out var inv);
            local = world * inv;
        }
        if (Matrix4x4.Decompose(local, out var s, out var q, out var t))
        {
            localPosition = new Vec3(t.X, t.Y, t.Z);
            localScale = new Vec3(s.X, s.Y, s.Z);
            localEulerAngles = QuaternionToEuler(q);
        }
        else
        {
            // A zero scale cannot be decomposed: keep the position and take the scale over as it was.
            localPosition = new Vec3(local.M41, local.M42, local.M43);
            localScale = new Vec3(local.M11, local.M22, local.M33);
            localEulerAngles = Vec3.zero;
        }
    }

    /// <summary>Detaches the node to the scene root, keeping its world transform.</summary>
    public void Detach() => SetParent(null);

    /// <summary>Sets the parent without touching the local values (for building the scene).</summary>
    public void AttachLocal(SceneNode newParent)
    {
        Parent?.children.Remove(this);
        Parent = newParent;
        newParent?.children.Add(this);
    }

    /// <summary>Transforms a local point of this node into world space.</summary>
    public Vec3 TransformPoint(Vec3 local)
    {
        var v = Vector3.Transform(new Vector3(local.x, local.y, local.z), WorldMatrix);
        return new Vec3(v.X, v.Y, v.Z);
    }

    // ---- children and components ------------------------------------------------------------

    /// <summary>Finds a descendant by a "/"-separated path of child names, or null.</summary>
    public SceneNode Find(string path)
    {
        var node = this;
        foreach (var part in path.Split('/'))
        {
            SceneNode next = null;
            foreach (var c in node.children)
                if (c.Name == part) { next = c; break; }
            if (next == null) return null;
            node = next;
        }
        return node;
    }

    /// <summary>Like <see cref="Find"/>, but a missing child is a scene error that names it.</summary>
    public SceneNode Require(string path) =>
        Find(path) ?? throw new SceneError($"scene node '{Name}' has no child '{path}'");

    public T Add<T>(T component) where T : Component
    {
        if (component.node != null) throw new InvalidOperationException("component is already attached");
        component.node = this;
        components.Add(component);
        Scene.Register(component);
        return component;
    }

    public T Add<T>() where T : Component, new() => Add(new T());

    public T Get<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t) return t;
        return null;
    }

    /// <summary>The component of type T on this node; its absence is a scene error that names both.</summary>
    public T Require<T>() where T : class =>
        Get<T>() ?? throw new SceneError($"scene node '{Name}' has no {typeof(T).Name}");

    public override string ToString() => $"SceneNode({Name})";

    // ---- rotation helpers -------------------------------------------------------------------

    /// <summary>Euler degrees to a rotation applied about z first, then x, then y.</summary>
    public static Quaternion EulerToQuaternion(Vec3 e) =>
        Quaternion.CreateFromYawPitchRoll(e.y * Mathf.Deg2Rad, e.x * Mathf.Deg2Rad, e.z * Mathf.Deg2Rad);

    /// <summary>The inverse of <see cref="EulerToQuaternion"/>, each angle in [0, 360).</summary>
    public static Vec3 QuaternionToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        var m = Matrix4x4.CreateFromQuaternion(q);
        // Row-vector rotation R = Rz * Rx * Ry; M32 = -sin(pitch)... derived from CreateFromYawPitchRoll.
        float sx = -m.M32;
        sx = Mathf.Clamp(sx, -1f, 1f);
        float x = MathF.Asin(sx);
        float y, z;
        if (MathF.Abs(sx) < 0.99999f)
        {
            y = MathF.Atan2(m.M31, m.M33);
            z = MathF.Atan2(m.M12, m.M22);
        }
        else
        {
            y = MathF.Atan2(-m.M13, m.M11);
            z = 0;
        }
        return new Vec3(Mathf.WrapAngle(x * Mathf.Rad2Deg), Mathf.WrapAngle(y * Mathf.Rad2Deg), Mathf.WrapAngle(z * Mathf.Rad2Deg));
    }
}
