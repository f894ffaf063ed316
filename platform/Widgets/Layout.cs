using System.Numerics;

namespace Platform;

/// <summary>Something with a preferred size that fitters and stacks can read (a stack; a text label).</summary>
public interface ILayoutElement
{
    float PreferredWidth { get; }
    float PreferredHeight { get; }
}

/// <summary>
/// Base of behaviours that arrange nodes. The host runs them once a frame after destroys are applied and
/// before drawing, depth first: <see cref="PrepareChildren"/> on the way down, <see cref="ApplyLayout"/> on the
/// way up, so a stack sees the sizes its children's fitters gave them in the same frame.
/// </summary>
public abstract class LayoutBehaviour : Behaviour
{
    protected internal virtual void PrepareChildren() { }
    protected internal abstract void ApplyLayout();
}

internal static class LayoutPass
{
    public static void Run(Node n)
    {
        if (!n.ActiveInHierarchy || n.IsDestroyed) return;
        var behaviours = n.BehaviourList;
        bool any = false;
        for (int i = 0; i < behaviours.Count; i++)
        {
            if (behaviours[i] is LayoutBehaviour l && l.EnabledState)
            {
                any = true;
                Guard.Run(l, static b => ((LayoutBehaviour)b).PrepareChildren());
            }
        }
        var children = n.ChildNodes;
        for (int i = 0; i < children.Count; i++) Run(children[i]);
        if (!any) return;
        for (int i = 0; i < behaviours.Count; i++)
            if (behaviours[i] is LayoutBehaviour l && l.EnabledState)
                Guard.Run(l, static b => ((LayoutBehaviour)b).ApplyLayout());
    }
}

public enum StackDirection { Vertical, Horizontal }

/// <summary>Where children sit across the stack when they are not stretched.</summary>
public enum StackAlignment { Start, Center, End }

/// <summary>
/// Lines up the active children top to bottom (vertical) or left to right (horizontal), each keeping its own
/// size along the stack, with padding and spacing. Across the stack children stretch to the padded width (or
/// height) unless <see cref="StretchChildren"/> is off, then they are aligned. With <see cref="FitToContent"/>
/// the node's own size along the stack becomes the children's total.
/// </summary>
public class StackLayout : LayoutBehaviour, ILayoutElement
{
    public StackDirection Direction { get; set; } = StackDirection.Vertical;
    public float Spacing { get; set; }
    public float PaddingLeft { get; set; }
    public float PaddingRight { get; set; }
    public float PaddingTop { get; set; }
    public float PaddingBottom { get; set; }
    public bool StretchChildren { get; set; } = true;
    public StackAlignment Alignment { get; set; } = StackAlignment.Start;
    public bool FitToContent { get; set; }

    public float PreferredWidth { get; private set; }
    public float PreferredHeight { get; private set; }

    private bool Vertical => Direction == StackDirection.Vertical;

    protected internal override void PrepareChildren()
    {
        if (!StretchChildren) return;
        // Stretch across first, so that children laid out by width (wrapped text) see their final width.
        foreach (var c in Node.Children)
        {
            if (!c.ActiveSelf || c.IsDestroyed) continue;
            if (Vertical)
            {
                c.AnchorMin = new Vector2(0, c.AnchorMin.Y);
                c.AnchorMax = new Vector2(1, c.AnchorMax.Y);
                c.SizeDelta = new Vector2(-(PaddingLeft + PaddingRight), c.SizeDelta.Y);
            }
            else
            {
                c.AnchorMin = new Vector2(c.AnchorMin.X, 0);
                c.AnchorMax = new Vector2(c.AnchorMax.X, 1);
                c.SizeDelta = new Vector2(c.SizeDelta.X, -(PaddingTop + PaddingBottom));
            }
        }
    }

    protected internal override void ApplyLayout()
    {
        float pos = Vertical ? PaddingTop : PaddingLeft;
        float cross = 0;
        int count = 0;
        foreach (var c in Node.Children)
        {
            if (!c.ActiveSelf || c.IsDestroyed) continue;
            if (count++ > 0) pos += Spacing;
            var size = c.RectSize;
            if (Vertical)
            {
                float y = size.Y;
                if (c.AnchorMin.Y != c.AnchorMax.Y) c.SizeDelta = new Vector2(c.SizeDelta.X, y); // keep its height
                c.AnchorMin = new Vector2(StretchChildren ? 0 : AlignFraction, 1);
                c.AnchorMax = new Vector2(StretchChildren ? 1 : AlignFraction, 1);
                c.Pivot = new Vector2(StretchChildren ? c.Pivot.X : AlignFraction, 1);
                c.AnchoredPosition = new Vector2(CrossOffset(c.Pivot.X, PaddingLeft, PaddingRight), -pos);
                pos += y;
                cross = MathF.Max(cross, size.X);
            }
            else
            {
                float x = size.X;
                if (c.AnchorMin.X != c.AnchorMax.X) c.SizeDelta = new Vector2(x, c.SizeDelta.Y); // keep its width
                c.AnchorMin = new Vector2(0, StretchChildren ? 0 : 1 - AlignFraction);
                c.AnchorMax = new Vector2(0, StretchChildren ? 1 : 1 - AlignFraction);
                c.Pivot = new Vector2(0, StretchChildren ? c.Pivot.Y : 1 - AlignFraction);
                c.AnchoredPosition = new Vector2(pos, CrossOffset(c.Pivot.Y, PaddingBottom, PaddingTop));
                pos += x;
                cross = MathF.Max(cross, size.Y);
            }
        }
        pos += Vertical ? PaddingBottom : PaddingRight;
        if (Vertical)
        {
            PreferredHeight = pos;
            PreferredWidth = cross + PaddingLeft + PaddingRight;
            if (FitToContent) Node.SetSize(new Vector2(Node.RectSize.X, pos));
        }
        else
        {
            PreferredWidth = pos;
            PreferredHeight = cross + PaddingTop + PaddingBottom;
            if (FitToContent) Node.SetSize(new Vector2(pos, Node.RectSize.Y));
        }
    }

    private float AlignFraction => Alignment switch
    {
        StackAlignment.Center => 0.5f,
        StackAlignment.End => 1f,
        _ => 0f,
    };

    // Offset across the stack: stretched children sit between the paddings; aligned ones keep the padding on
    // their side (centred ones split the difference).
    private float CrossOffset(float pivot, float padStart, float padEnd)
    {
        if (StretchChildren) return padStart - pivot * (padStart + padEnd);
        return Alignment switch
        {
            StackAlignment.Center => (padStart - padEnd) * 0.5f,
            StackAlignment.End => -padEnd,
            _ => padStart,
        };
    }
}

public enum FitMode { Unconstrained, Preferred }

/// <summary>Sizes its node to the preferred size of another behaviour on the node that implements
/// <see cref="ILayoutElement"/> (a text label, a stack), per axis.</summary>
public class SizeFitter : LayoutBehaviour
{
    public FitMode HorizontalFit { get; set; } = FitMode.Unconstrained;
    public FitMode VerticalFit { get; set; } = FitMode.Preferred;
    public float MinWidth { get; set; }
    public float MinHeight { get; set; }

    protected internal override void ApplyLayout()
    {
        ILayoutElement? source = null;
        foreach (var b in Node.BehaviourList)
        {
            if (b is ILayoutElement e && b.Enabled && !b.IsDestroyed)
            {
                source = e;
                break;
            }
        }
        if (source == null) return;
        var size = Node.RectSize;
        if (HorizontalFit == FitMode.Preferred) size.X = MathF.Max(MinWidth, source.PreferredWidth);
        if (VerticalFit == FitMode.Preferred) size.Y = MathF.Max(MinHeight, source.PreferredHeight);
        if (size != Node.RectSize) Node.SetSize(size);
    }
}
