namespace Platform;

/// <summary>
/// A component attached to a <see cref="Platform.Node"/>. Life cycle, in order:
/// <list type="number">
/// <item><see cref="OnCreated"/> once: when attached to (or copied into) a node that is active in hierarchy,
/// otherwise the first time its node becomes active in hierarchy.</item>
/// <item><see cref="OnEnabled"/> after created, and each time it becomes active and enabled again.</item>
/// <item><see cref="OnFirstFrame"/> once, in the frame after it first became enabled, before its first
/// <see cref="OnFrame"/>.</item>
/// <item><see cref="OnFrame"/> then <see cref="OnAfterFrame"/> every frame while active and enabled.</item>
/// <item><see cref="OnDisabled"/> when it is disabled, its node or an ancestor is deactivated, and before
/// destroyed.</item>
/// <item><see cref="OnDestroyed"/> when it or its node is destroyed, only if created ran.</item>
/// </list>
/// <see cref="OnApplicationQuitting"/> runs once on every created behaviour when the host quits.
/// When a whole subtree becomes active, every node first takes its new state, then the callbacks run depth
/// first in sibling order, each behaviour created then enabled before the next behaviour of the node.
/// </summary>
public abstract partial class Behaviour
{
    private Node _node = null!;
    private bool _enabled = true;
    private bool _created;
    private bool _enabledState;
    private bool _firstFrameDone;
    private bool _destroyed;
    private bool _destroyNotified;
    internal bool InFirstFrameQueue;
    internal int LiveIndex = -1;
    internal Scene? RegisteredScene;

    public Node Node => _node;
    public string Name => _node.Name;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (!_created || IsDestroyed) return;
            if (value)
            {
                if (_node.ActiveInHierarchy) EnableNow();
            }
            else DisableNow();
        }
    }

    /// <summary>Enabled and on a node that is active in hierarchy (and not destroyed).</summary>
    public bool IsActiveAndEnabled => _enabled && _node.ActiveInHierarchy && !IsDestroyed;
    public bool IsDestroyed => _destroyed || _node.IsDestroyed;
    public bool IsCreated => _created;
    internal bool SelfDestroyed => _destroyed;
    internal bool EnabledState => _enabledState;
    internal bool FirstFrameDone => _firstFrameDone;

    protected virtual void OnCreated() { }
    protected virtual void OnEnabled() { }
    protected virtual void OnFirstFrame() { }
    protected virtual void OnFrame() { }
    protected virtual void OnAfterFrame() { }
    protected virtual void OnDisabled() { }
    protected virtual void OnDestroyed() { }
    protected virtual void OnApplicationQuitting() { }

    /// <summary>Called on the copy after <see cref="Node.Instantiate(Node, Node?)"/> has copied and remapped
    /// its fields and before its created callback: reset caches that must not be shared with the original.</summary>
    protected virtual void OnCopied(Behaviour original) { }

    /// <summary>Removes this behaviour from its node (at the end of the frame for a live node).</summary>
    public void Destroy()
    {
        if (_destroyed) return;
        _destroyed = true;
        if (_node.Scene != null) _node.Scene.QueueDestroy(this);
        else ApplyDestroy();
    }

    // ---- engine side ----

    internal void AttachTo(Node node) => _node = node;

    internal void HierarchyActivated()
    {
        if (IsDestroyed) return;
        if (!_created)
        {
            _created = true;
            Guard.Run(this, static b => b.OnCreated());
            if (IsDestroyed || !_node.ActiveInHierarchy) return;
        }
        if (_enabled) EnableNow();
    }

    internal void HierarchyDeactivated() => DisableNow();

    private void EnableNow()
    {
        if (_enabledState || IsDestroyed) return;
        _enabledState = true;
        _node.Scene?.Register(this);
        Guard.Run(this, static b => b.OnEnabled());
    }

    private void DisableNow()
    {
        if (!_enabledState) return;
        _enabledState = false;
        StopScheduledWork();
        RegisteredScene?.Unregister(this);
        Guard.Run(this, static b => b.OnDisabled());
    }

    internal void DestroyedByNode()
    {
        DisableNow();
        if (_created && !_destroyNotified)
        {
            _destroyNotified = true;
            Guard.Run(this, static b => b.OnDestroyed());
        }
    }

    internal void ApplyDestroy()
    {
        DestroyedByNode();
        _node.RemoveBehaviour(this);
    }

    internal void RunFirstFrame()
    {
        _firstFrameDone = true;
        Guard.Run(this, static b => b.OnFirstFrame());
    }

    internal void RunFrame() => Guard.Run(this, static b => b.OnFrame());
    internal void RunAfterFrame() => Guard.Run(this, static b => b.OnAfterFrame());
    internal void RunQuitting() => Guard.Run(this, static b => b.OnApplicationQuitting());

    internal Behaviour CloneForCopy(Node newNode)
    {
        var c = (Behaviour)MemberwiseClone();
        c._node = newNode;
        c._created = c._enabledState = c._firstFrameDone = c._destroyed = c._destroyNotified = false;
        c.InFirstFrameQueue = false;
        c.LiveIndex = -1;
        c.RegisteredScene = null;
        return c;
    }

    internal void RunCopied(Behaviour original) => Guard.Run(this, b => b.OnCopied(original));

    public override string ToString() => $"{GetType().Name} on \"{_node?.Name}\"";
}
