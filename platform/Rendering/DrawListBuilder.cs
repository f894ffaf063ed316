/*
 * Rebuilds the draw list from the scene root, depth first, with a node's own graphics before its
 * children so that later quads lie on top. Alpha and clip pass down as arguments, while one shared
 * context carries them to each graphic.
 */
namespace Platform;

/// <summary>Walks the live tree in draw order and fills a <see cref="DrawList"/>; allocates nothing once warm.</summary>
internal sealed class DrawListBuilder
{
    private readonly DrawContext _context = new();

    public void Build(Scene scene, DrawList list)
    {
        list.Clear();
        _context.List = list;
        Visit(scene.Root, 1f, false, default);
    }

    private void Visit(Node n, float alpha, bool hasClip, Rect clip)
    {
        if (!n.ActiveInHierarchy || n.IsDestroyed) return;
        n.EnsureLayout();
        var behaviours = n.BehaviourList;
        bool childClip = hasClip;
        Rect childRect = clip;
        for (int i = 0; i < behaviours.Count; i++)
        {
            var b = behaviours[i];
            if (!b.Enabled) continue;
            // Nested groups multiply, so 0.5 inside 0.5 gives 0.25, unless the inner one ignores
            // its parents.
            if (b is CanvasGroup g) alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
            else if (b is RectMask)
            {
                var r = n.CanvasRect;
                // Nested masks narrow to their common area. Only the children get it; this node
                // keeps the clip it was given.
                childRect = childClip ? childRect.Intersect(r) : r;
                childClip = true;
            }
        }
        // Ends the whole subtree, including nested groups that ignore their parents.
        if (alpha <= 0f) return;
        if (hasClip && (clip.Width <= 0f || clip.Height <= 0f)) return;

        bool hasGraphic = false;
        for (int i = 0; i < behaviours.Count; i++)
        {
            if (behaviours[i] is Graphic gr && gr.EnabledState && !gr.IsDestroyed)
            {
                // Filled at the first graphic, so nodes without one skip this work.
                if (!hasGraphic)
                {
                    _context.LocalToCanvas = n.LocalToCanvas;
                    _context.Alpha = alpha;
                    _context.HasClip = hasClip;
                    _context.Clip = clip;
                    hasGraphic = true;
                }
                Guard.Run(gr, _context, static (g, ctx) => ((Graphic)g).Draw(ctx));
            }
        }
        if (childClip && (childRect.Width <= 0f || childRect.Height <= 0f)) return;
        var children = n.ChildNodes;
        for (int i = 0; i < children.Count; i++) Visit(children[i], alpha, childClip, childRect);
    }

    public DrawContext Context => _context;
}
