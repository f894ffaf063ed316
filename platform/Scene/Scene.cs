/*
 * Owns a node tree and drives the callbacks of the behaviours in it. Register gives an enabled
 * behaviour a slot in the live list and, until its first-frame callback has run, a place in the
 * first-frame queue; the Run methods then walk those lists by index. Unregister only blanks a
 * slot, so callbacks can disable behaviours in the middle of a pass, and Compact closes the gaps
 * between passes. Destroy requests wait in their own queue until ApplyPendingDestroys. The lookups
 * use none of these lists: they walk the tree and skip inactive or destroyed branches.
 */
namespace Platform;

/// <summary>
/// The live tree. <see cref="Root"/> is the canvas: a 1080 x 1920 node centred on the world origin.
/// Behaviours under it receive callbacks; it keeps the list of enabled behaviours the frame loop calls.
/// </summary>
public sealed class Scene
{
    /// <summary>
    /// A registered behaviour sits at its own LiveIndex; null marks a slot whose behaviour was
    /// unregistered. Code that moves entries must update LiveIndex too.
    /// </summary>
    private readonly List<Behaviour?> _live = [];
    private int _holes;
    private readonly List<Behaviour> _firstFrameQueue = [];
    private readonly List<object> _pendingDestroys = [];

    /// <summary>The most recently created scene (the host's).</summary>
    public static Scene? Current { get; internal set; }

    public Node Root { get; }

    public Scene(string rootName = "Canvas")
    {
        Root = new Node(rootName) { RootOf = this };
        Root.SizeDelta = Canvas.ReferenceSize;
        Root.UpdateHierarchy();
        // The newest scene replaces the previous one here, which redirects FindInCurrent.
        Current = this;
    }

    /// <summary>The first active and enabled behaviour of type T, depth first from the root.</summary>
    public T? FindBehaviour<T>() where T : class => Find<T>(Root);

    public static T? FindInCurrent<T>() where T : class => Current?.FindBehaviour<T>();

    /// <summary>
    /// A node's own behaviours are tested before its children, and an inactive node ends the search
    /// of its whole branch.
    /// </summary>
    private static T? Find<T>(Node n) where T : class
    {
        if (!n.ActiveInHierarchy || n.IsDestroyed) return null;
        foreach (var b in n.BehaviourList)
            if (b is T t && b.Enabled && !b.IsDestroyed) return t;
        foreach (var c in n.ChildNodes)
        {
            var r = Find<T>(c);
            if (r != null) return r;
        }
        return null;
    }

    public List<T> FindBehaviours<T>() where T : class
    {
        var list = new List<T>();
        Collect(Root, list);
        return list;
    }

    private static void Collect<T>(Node n, List<T> list) where T : class
    {
        if (!n.ActiveInHierarchy || n.IsDestroyed) return;
        foreach (var b in n.BehaviourList)
            if (b is T t && b.Enabled && !b.IsDestroyed) list.Add(t);
        foreach (var c in n.ChildNodes) Collect(c, list);
    }

    /// <summary>Finds an active node by path from the root ("Panel/Button") or, without '/', by name anywhere.</summary>
    public Node? FindNode(string nameOrPath)
    {
        if (nameOrPath.Contains('/'))
        {
            var n = Root.Find(nameOrPath);
            // Reached with an inactive match as well as with none, since an active node may fit
            // the same path elsewhere. Empty parts are dropped, so "/Panel//Button" becomes Panel,
            // Button.
            return n is { ActiveInHierarchy: true } ? n : FindActivePath(Root, nameOrPath.Split('/', StringSplitOptions.RemoveEmptyEntries));
        }
        return FindActiveByName(Root, nameOrPath);
    }

    /// <summary>
    /// The start node itself is not tested. A match deep under the first child wins over a later
    /// direct child.
    /// </summary>
    private static Node? FindActiveByName(Node n, string name)
    {
        foreach (var c in n.ChildNodes)
        {
            if (!c.ActiveInHierarchy || c.IsDestroyed) continue;
            if (c.Name == name) return c;
            var r = FindActiveByName(c, name);
            if (r != null) return r;
        }
        return null;
    }

    // A path may start below the root: look for its first element anywhere, then follow the rest.
    private static Node? FindActivePath(Node n, string[] parts)
    {
        foreach (var c in n.ChildNodes)
        {
            if (!c.ActiveInHierarchy || c.IsDestroyed) continue;
            if (c.Name == parts[0])
            {
                Node? cur = c;
                for (int i = 1; i < parts.Length && cur != null; i++)
                {
                    Node? next = null;
                    // Only the first active child with the name is followed. If the path breaks
                    // off further down, the search resumes below c and then with its siblings.
                    foreach (var g in cur.ChildNodes)
                        if (g.ActiveInHierarchy && !g.IsDestroyed && g.Name == parts[i]) { next = g; break; }
                    cur = next;
                }
                if (cur != null) return cur;
            }
            var r = FindActivePath(c, parts);
            if (r != null) return r;
        }
        return null;
    }

    // ---- frame loop support ----

    internal void Register(Behaviour b)
    {
        b.RegisteredScene = this;
        b.LiveIndex = _live.Count;
        _live.Add(b);
        // The queue flag keeps a behaviour that is disabled and enabled again before its first
        // frame from being queued twice.
        if (!b.FirstFrameDone && !b.InFirstFrameQueue)
        {
            b.InFirstFrameQueue = true;
            _firstFrameQueue.Add(b);
        }
    }

    internal void Unregister(Behaviour b)
    {
        if (b.LiveIndex >= 0 && b.LiveIndex < _live.Count && _live[b.LiveIndex] == b)
        {
            // Removing the entry would shift the later ones, breaking their LiveIndex and making a
            // running pass skip one.
            _live[b.LiveIndex] = null;
            _holes++;
        }
        b.LiveIndex = -1;
        b.RegisteredScene = null;
    }

    internal void RunFirstFrames()
    {
        // Behaviours enabled by a first-frame callback get theirs in the same pass.
        for (int i = 0; i < _firstFrameQueue.Count; i++)
        {
            var b = _firstFrameQueue[i];
            // Cleared even when the callback is skipped, so a behaviour disabled by now can queue
            // again when it is next registered.
            b.InFirstFrameQueue = false;
            if (b.EnabledState && !b.FirstFrameDone && !b.IsDestroyed) b.RunFirstFrame();
        }
        _firstFrameQueue.Clear();
    }

    internal void RunFrames()
    {
        // Behaviours enabled during this pass start next frame, after their first-frame call.
        for (int i = 0, n = _live.Count; i < n; i++)
        {
            var b = _live[i];
            if (b != null && b.EnabledState && b.FirstFrameDone && !b.IsDestroyed) b.RunFrame();
        }
    }

    internal void RunAfterFrames()
    {
        // The count is taken afresh, so a behaviour re-enabled during RunFrames can be called here
        // if its first frame is already done.
        for (int i = 0, n = _live.Count; i < n; i++)
        {
            var b = _live[i];
            if (b != null && b.EnabledState && b.FirstFrameDone && !b.IsDestroyed) b.RunAfterFrame();
        }
    }

    /// <summary>
    /// Packs in place, keeping order: [A, null, C] becomes [A, C] with C's LiveIndex going from 2
    /// to 1. Run inside a pass, it would move entries under the loop index.
    /// </summary>
    internal void Compact()
    {
        if (_holes == 0) return;
        int w = 0;
        for (int r = 0; r < _live.Count; r++)
        {
            var b = _live[r];
            if (b == null) continue;
            b.LiveIndex = w;
            _live[w++] = b;
        }
        _live.RemoveRange(w, _live.Count - w);
        _holes = 0;
    }

    internal int LiveCount => _live.Count - _holes;

    internal void QueueDestroy(object nodeOrBehaviour) => _pendingDestroys.Add(nodeOrBehaviour);

    internal void ApplyPendingDestroys()
    {
        // Count is read each turn, so destroys queued by ApplyDestroy are applied in this same
        // pass.
        for (int i = 0; i < _pendingDestroys.Count; i++)
        {
            switch (_pendingDestroys[i])
            {
                case Node n: n.ApplyDestroy(); break;
                case Behaviour b: b.ApplyDestroy(); break;
            }
        }
        _pendingDestroys.Clear();
    }

    internal void RunQuitting()
    {
        // Collected first so callbacks can change the tree during the loop. Disabled and inactive
        // behaviours are included, unlike in the frame passes.
        var all = new List<Behaviour>();
        CollectAll(Root, all);
        foreach (var b in all)
            if (b.IsCreated && !b.IsDestroyed) b.RunQuitting();
    }

    private static void CollectAll(Node n, List<Behaviour> all)
    {
        all.AddRange(n.BehaviourList);
        foreach (var c in n.ChildNodes) CollectAll(c, all);
    }
}
