using System.Numerics;

namespace Quorrel.Engine;

/// <summary>
/// A node of the scene graph. Its pivot sits at <see cref="LocalPosition"/> relative to its anchor point in the
/// parent's rectangle; rotation (degrees, clockwise on screen) and scale turn around the pivot. Children are drawn
/// after their parent, in child order, so the last child is on top.
/// </summary>
public sealed class ScreenObject
{
    private readonly List<ScreenObject> children = [];
    private readonly List<Component> components = [];
    private bool activeSelf = true;

    public ScreenObject(string name, Device device)
    {
        Name = name;
        Device = device;
    }

    public string Name { get; set; }
    public Device Device { get; }
    public ScreenObject? Parent { get; private set; }
    public IReadOnlyList<ScreenObject> Children => children;
    public IReadOnlyList<Component> Components => components;

    public Vector2 LocalPosition { get; set; }
    public Vector2 Size { get; set; }
    /// <summary>Point of the own rectangle that <see cref="LocalPosition"/> places, (0,0) top-left to (1,1) bottom-right.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    /// <summary>Point of the parent's rectangle that positions are relative to.</summary>
    public Vector2 Anchor { get; set; } = new(0.5f, 0.5f);
    public float Rotation { get; set; }
    public Vector2 Scale { get; set; } = Vector2.One;
    /// <summary>Multiplies the colour of this object's graphics and of all its children.</summary>
    public Color32 Tint { get; set; } = Color32.White;

    /// <summary>Kept when another scene loads.</summary>
    public bool KeptAcrossLoads { get; private set; }
    public bool IsDestroyed { get; private set; }
    internal bool DestroyPending { get; private set; }

    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeSelf && !IsDestroyed && (Parent?.ActiveInHierarchy ?? IsStage);
    internal bool IsStage => ReferenceEquals(Device.Stage, this);

    /// <summary>Creates a child at the end of the drawing order.</summary>
    public ScreenObject AddChild(string name)
    {
        var child = new ScreenObject(name, Device);
        child.SetParent(this);
        return child;
    }

    public void SetParent(ScreenObject? parent)
    {
        var wasActive = ActiveInHierarchy;
        Parent?.children.Remove(this);
        Parent = parent;
        parent?.children.Add(this);
        NotifyActiveChange(wasActive);
    }

    /// <summary>Moves this object last among its siblings, so it is drawn on top of them.</summary>
    public void BringToFront()
    {
        if (Parent is null) return;
        Parent.children.Remove(this);
        Parent.children.Add(this);
    }

    public int SiblingIndex => Parent?.children.IndexOf(this) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (Parent is null) return;
        Parent.children.Remove(this);
        Parent.children.Insert(Math.Clamp(index, 0, Parent.children.Count), this);
    }

    public void SetActive(bool active)
    {
        if (activeSelf == active) return;
        var wasActive = ActiveInHierarchy;
        activeSelf = active;
        NotifyActiveChange(wasActive);
    }

    /// <summary>Keeps this object's whole tree when another scene loads; a nested object is moved to the stage first.</summary>
    public void KeepAcrossLoads()
    {
        if (Parent is not null && !Parent.IsStage) SetParent(Device.Stage);
        KeptAcrossLoads = true;
    }

    /// <summary>Finds a descendant by a slash path of names, e.g. "Canvas/Players/Player1".</summary>
    public ScreenObject? Find(string path)
    {
        var node = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            node = node.children.FirstOrDefault(c => c.Name == part && !c.IsDestroyed);
            if (node is null) return null;
        }
        return node;
    }

    /// <summary>The first descendant (depth first, this object included) with the given name.</summary>
    public ScreenObject? FindDeep(string name)
    {
        if (Name == name) return this;
        foreach (var child in children)
            if (child.FindDeep(name) is { } hit) return hit;
        return null;
    }

    public string Path => Parent is null || Parent.IsStage ? Name : Parent.Path + "/" + Name;

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        component.Attach(this);
        components.Add(component);
        if (ActiveInHierarchy) component.Activate();
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T match && !c.IsDestroyed) return match;
        return null;
    }

    public T? GetComponentInChildren<T>() where T : class
    {
        if (GetComponent<T>() is { } own) return own;
        foreach (var child in children)
            if (child.GetComponentInChildren<T>() is { } found) return found;
        return null;
    }

    public T? GetComponentInParent<T>() where T : class =>
        GetComponent<T>() ?? Parent?.GetComponentInParent<T>();

    public List<T> GetComponentsInChildren<T>() where T : class
    {
        var found = new List<T>();
        Collect(found);
        return found;
    }

    private void Collect<T>(List<T> found) where T : class
    {
        foreach (var c in components)
            if (c is T match && !c.IsDestroyed) found.Add(match);
        foreach (var child in children) child.Collect(found);
    }

    /// <summary>Destroys the object and its children at the end of the current frame.</summary>
    public void Destroy()
    {
        if (DestroyPending || IsDestroyed) return;
        DestroyPending = true;
        Device.QueueDestroy(this);
    }

    /// <summary>Destroys the object and its children now.</summary>
    public void DestroyImmediate()
    {
        if (IsDestroyed) return;
        var wasActive = ActiveInHierarchy;
        foreach (var child in children.ToArray()) child.DestroyImmediate();
        foreach (var c in components.ToArray())
        {
            if (wasActive) c.Deactivate();
            c.Destroyed();
        }
        IsDestroyed = true;
        Parent?.children.Remove(this);
        Parent = null;
        Device.Scheduler.StopAllOwnedBy(this, includeCalls: true);
        Device.Tweens.KillAllOf(this);
    }

    /// <summary>Transform from this object's local space (origin at its pivot) to the stage.</summary>
    public Matrix3x2 WorldMatrix
    {
        get
        {
            var local = Matrix3x2.CreateScale(Scale) * Matrix3x2.CreateRotation(Rotation * MathF.PI / 180f)
                * Matrix3x2.CreateTranslation(AnchorPointInParent + LocalPosition);
            return Parent is null ? local : local * Parent.WorldMatrix;
        }
    }

    private Vector2 AnchorPointInParent => Parent is null ? Vector2.Zero : (Anchor - Parent.Pivot) * Parent.Size;

    /// <summary>Top-left corner of the own rectangle in local space.</summary>
    public Vector2 LocalRectMin => -Pivot * Size;

    /// <summary>Position of the pivot on the stage.</summary>
    public Vector2 WorldPosition
    {
        get => Vector2.Transform(Vector2.Zero, WorldMatrix);
        set
        {
            if (Parent is null) { LocalPosition = value; return; }
            Matrix3x2.Invert(Parent.WorldMatrix, out var inverse);
            LocalPosition = Vector2.Transform(value, inverse) - AnchorPointInParent;
        }
    }

    /// <summary>Whether a stage point falls inside this object's rectangle.</summary>
    public bool ContainsWorldPoint(Vector2 point)
    {
        if (!Matrix3x2.Invert(WorldMatrix, out var inverse)) return false;
        var local = Vector2.Transform(point, inverse) - LocalRectMin;
        return local.X >= 0 && local.Y >= 0 && local.X <= Size.X && local.Y <= Size.Y;
    }

    /// <summary>Product of the tints of this object and its ancestors.</summary>
    public Color32 WorldTint => Parent is null ? Tint : Tint.Multiply(Parent.WorldTint);

    private void NotifyActiveChange(bool wasActive)
    {
        var isActive = ActiveInHierarchy;
        if (wasActive == isActive) return;
        PropagateActive(isActive);
    }

    private void PropagateActive(bool active)
    {
        foreach (var c in components.ToArray())
        {
            if (active) c.Activate();
            else c.Deactivate();
        }
        foreach (var child in children.ToArray())
            if (child.activeSelf) child.PropagateActive(active);
        if (!active) Device.Scheduler.StopAllOwnedBy(this);
    }


    public override string ToString() => Path;
}
