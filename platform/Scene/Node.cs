namespace Platform;

/// <summary>
/// A scene node: a name, an active flag, an ordered list of children (sibling order is draw order; the last
/// sibling is drawn in front), behaviours, and a rect transform (see Node.Layout.cs).
/// A node is active in hierarchy only when it and all its ancestors are active and its topmost ancestor is the
/// root of a live <see cref="Platform.Scene"/>; detached trees (templates) never run behaviour callbacks.
/// </summary>
public sealed partial class Node
{
    private readonly List<Node> _children = [];
    private readonly List<Behaviour> _behaviours = [];
    private Node? _parent;
    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    private bool _destroyed;
    private bool _destroyApplied;
    private Scene? _scene;
    internal Scene? RootOf; // set only on a scene's root node

    public string Name { get; set; }

    public Node(string name = "Node") => Name = name;

    public Node(string name, Node? parent) : this(name)
    {
        if (parent != null) SetParent(parent);
    }

    public Node? Parent => _parent;
    public ChildList Children => new(_children);
    public int ChildCount => _children.Count;
    public Node GetChild(int index) => _children[index];
    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy;
    /// <summary>True from the moment <see cref="Destroy"/> is called (removal itself waits for the frame's end).</summary>
    public bool IsDestroyed => _destroyed;
    /// <summary>The live scene this node belongs to, or null for a detached tree.</summary>
    public Scene? Scene => _scene;
    internal List<Behaviour> BehaviourList => _behaviours;
    internal List<Node> ChildNodes => _children;

    /// <summary>The topmost ancestor (this node when it has no parent).</summary>
    public Node Root
    {
        get
        {
            var n = this;
            while (n._parent != null) n = n._parent;
            return n;
        }
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        UpdateHierarchy();
    }

    // ---- hierarchy ----

    /// <summary>Moves the node under <paramref name="parent"/> as its last child. Null means the scene root for a
    /// node of a live scene (it stays in the scene, as a top-level node) and leaves a detached node detached.</summary>
    public void SetParent(Node? parent, bool keepWorldPosition = false)
    {
        if (_destroyed) throw new InvalidOperationException($"Node \"{Name}\" is destroyed.");
        if (RootOf != null) throw new InvalidOperationException("A scene root cannot be re-parented.");
        parent ??= _scene?.Root;
        if (parent == _parent) return;
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new ArgumentException($"Cannot parent \"{Name}\" under its own descendant.", nameof(parent));
        if (parent is { _destroyed: true }) throw new ArgumentException("The new parent is destroyed.", nameof(parent));

        System.Numerics.Vector3 world = default;
        if (keepWorldPosition) world = WorldPosition;
        _parent?._children.Remove(this);
        _parent = parent;
        parent?._children.Add(this);
        MarkLayoutDirty();
        if (keepWorldPosition) WorldPosition = world;
        UpdateHierarchy();
    }

    public int SiblingIndex
    {
        get => _parent == null ? 0 : _parent._children.IndexOf(this);
        set => SetSiblingIndex(value);
    }

    public void SetSiblingIndex(int index)
    {
        if (_parent == null) return;
        var list = _parent._children;
        index = Math.Clamp(index, 0, list.Count - 1);
        int current = list.IndexOf(this);
        if (current == index) return;
        list.RemoveAt(current);
        list.Insert(index, this);
    }

    /// <summary>Moves the node in front of its siblings.</summary>
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public bool IsChildOf(Node ancestor)
    {
        for (var p = _parent; p != null; p = p._parent)
            if (p == ancestor) return true;
        return false;
    }

    /// <summary>Finds a descendant by a path of child names ("Panel/Button"), inactive nodes included.</summary>
    public Node? Find(string path)
    {
        Node? current = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Node? next = null;
            foreach (var c in current._children)
            {
                if (!c._destroyed && c.Name == part)
                {
                    next = c;
                    break;
                }
            }
            if (next == null) return null;
            current = next;
        }
        return current == this ? null : current;
    }

    /// <summary>First descendant with the given name, depth first in sibling order, inactive nodes included.</summary>
    public Node? FindDeep(string name)
    {
        foreach (var c in _children)
        {
            if (c._destroyed) continue;
            if (c.Name == name) return c;
            var r = c.FindDeep(name);
            if (r != null) return r;
        }
        return null;
    }

    public string Path => _parent == null ? Name : _parent.Path + "/" + Name;

    public override string ToString() => $"Node \"{Name}\"";

    // ---- behaviours ----

    public T AddBehaviour<T>() where T : Behaviour, new() => AddBehaviour<T>(null);

    /// <summary>Adds a behaviour; <paramref name="init"/> runs before its created callback.</summary>
    public T AddBehaviour<T>(Action<T>? init) where T : Behaviour, new()
    {
        if (_destroyed) throw new InvalidOperationException($"Node \"{Name}\" is destroyed.");
        var b = new T();
        b.AttachTo(this);
        _behaviours.Add(b);
        init?.Invoke(b);
        if (_activeInHierarchy) b.HierarchyActivated();
        return b;
    }

    /// <summary>The first behaviour of type T. Behaviours of a node that is being destroyed stay reachable until
    /// the destroy is applied (cleanup code in disabled/destroyed callbacks may look them up); a behaviour removed
    /// on its own with <see cref="Behaviour.Destroy"/> is not.</summary>
    public T? GetBehaviour<T>() where T : class
    {
        foreach (var b in _behaviours)
            if (b is T t && !b.SelfDestroyed) return t;
        return null;
    }

    public bool TryGetBehaviour<T>(out T behaviour) where T : class
    {
        behaviour = GetBehaviour<T>()!;
        return behaviour != null;
    }

    public List<T> GetBehaviours<T>() where T : class
    {
        var list = new List<T>();
        GetBehaviours(list);
        return list;
    }

    /// <summary>Appends this node's behaviours of type T to <paramref name="results"/> (no allocation).</summary>
    public void GetBehaviours<T>(List<T> results) where T : class
    {
        foreach (var b in _behaviours)
            if (b is T t && !b.SelfDestroyed) results.Add(t);
    }

    /// <summary>This node or a descendant, depth first. Without <paramref name="includeInactive"/>, nodes whose
    /// own flag or an ancestor's flag is off are skipped.</summary>
    public T? GetBehaviourInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !IsActiveInTree) return null;
        return FindInChildren<T>(this, includeInactive);
    }

    private static T? FindInChildren<T>(Node n, bool includeInactive) where T : class
    {
        var own = n.GetBehaviour<T>();
        if (own != null) return own;
        foreach (var c in n._children)
        {
            if (c._destroyed || (!includeInactive && !c._activeSelf)) continue;
            var r = FindInChildren<T>(c, includeInactive);
            if (r != null) return r;
        }
        return null;
    }

    public List<T> GetBehavioursInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetBehavioursInChildren(list, includeInactive);
        return list;
    }

    public void GetBehavioursInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !IsActiveInTree) return;
        CollectInChildren(this, results, includeInactive);
    }

    private static void CollectInChildren<T>(Node n, List<T> results, bool includeInactive) where T : class
    {
        n.GetBehaviours(results);
        foreach (var c in n._children)
            if (!c._destroyed && (includeInactive || c._activeSelf)) CollectInChildren(c, results, includeInactive);
    }

    /// <summary>This node or the nearest ancestor with a behaviour of type T.</summary>
    public T? GetBehaviourInParent<T>() where T : class
    {
        for (var n = this; n != null; n = n._parent)
        {
            var b = n.GetBehaviour<T>();
            if (b != null) return b;
        }
        return null;
    }

    /// <summary>All own flags up to the topmost ancestor are on (for detached trees, where
    /// <see cref="ActiveInHierarchy"/> is always false).</summary>
    public bool IsActiveInTree
    {
        get
        {
            for (var n = this; n != null; n = n._parent)
                if (!n._activeSelf) return false;
            return true;
        }
    }

    // ---- activation ----

    [ThreadStatic] private static Stack<List<Node>>? _changedPool;

    /// <summary>
    /// Recomputes scene membership and active-in-hierarchy for this subtree, then runs the callbacks in two
    /// passes: first every changed node gets its new state (so a behaviour created early can find one created
    /// later in the same pass), then behaviours are created/enabled or disabled in depth-first order.
    /// </summary>
    internal void UpdateHierarchy()
    {
        var pool = _changedPool ??= new Stack<List<Node>>();
        var changed = pool.Count > 0 ? pool.Pop() : new List<Node>();
        CollectStateChanges(changed);
        try
        {
            foreach (var n in changed)
            {
                // A callback earlier in this pass may have changed the node again; its own pass handles that.
                bool active = n._activeInHierarchy;
                var behaviours = n._behaviours;
                for (int i = 0; i < behaviours.Count; i++)
                {
                    if (n._activeInHierarchy != active) break;
                    if (active) behaviours[i].HierarchyActivated();
                    else behaviours[i].HierarchyDeactivated();
                }
            }
        }
        finally
        {
            changed.Clear();
            pool.Push(changed);
        }
    }

    private void CollectStateChanges(List<Node> changed)
    {
        Scene? scene = _parent == null ? RootOf : _parent._scene;
        bool active = _activeSelf && !_destroyed && (_parent == null ? RootOf != null : _parent._activeInHierarchy);
        bool sceneChanged = scene != _scene;
        if (active == _activeInHierarchy && !sceneChanged) return;
        _scene = scene;
        if (active != _activeInHierarchy)
        {
            _activeInHierarchy = active;
            if (_behaviours.Count > 0) changed.Add(this);
        }
        foreach (var c in _children) c.CollectStateChanges(changed);
    }

    // ---- destruction ----

    /// <summary>
    /// Destroys the node and its subtree. It counts as destroyed at once (<see cref="IsDestroyed"/>, no more
    /// frame calls, input or drawing); the disabled and destroyed callbacks and the removal from the parent
    /// happen when the host applies pending destroys at the end of the frame, so destroying while iterating
    /// children is safe. A detached node is destroyed at once.
    /// </summary>
    public void Destroy()
    {
        if (_destroyed) return;
        if (RootOf != null) throw new InvalidOperationException("The scene root cannot be destroyed.");
        MarkDestroyed(this);
        if (_scene != null) _scene.QueueDestroy(this);
        else ApplyDestroy();
    }

    private static void MarkDestroyed(Node n)
    {
        n._destroyed = true;
        foreach (var c in n._children) MarkDestroyed(c);
    }

    internal void ApplyDestroy()
    {
        if (_destroyApplied) return;
        _destroyApplied = true;
        UpdateHierarchy(); // destroyed nodes are inactive: disabled callbacks run here
        NotifyDestroyed(this);
        if (_parent != null && !_parent._destroyed) _parent._children.Remove(this);
        _parent = null;
        _scene = null;
        ClearScene(this);
    }

    private static void NotifyDestroyed(Node n)
    {
        foreach (var b in n._behaviours) b.DestroyedByNode();
        foreach (var c in n._children) NotifyDestroyed(c);
    }

    private static void ClearScene(Node n)
    {
        n._scene = null;
        foreach (var c in n._children) ClearScene(c);
    }

    internal void RemoveBehaviour(Behaviour b) => _behaviours.Remove(b);

    /// <summary>Takes the node out of its tree: it leaves the scene (its behaviours are disabled) and becomes a
    /// detached root, as templates are.</summary>
    public void Detach()
    {
        if (_destroyed || RootOf != null || _parent == null) return;
        _parent._children.Remove(this);
        _parent = null;
        MarkLayoutDirty();
        UpdateHierarchy();
    }
}
