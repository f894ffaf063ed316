using System.Numerics;

namespace Platform;

/// <summary>
/// Scrolls <see cref="Content"/> inside <see cref="Viewport"/> (its own node unless set) by dragging, with
/// inertia, and by the mouse wheel. Content stays within bounds (no elastic overshoot); content smaller than the
/// viewport rests at the top (vertical) or left (horizontal). Normalized positions: vertical 1 = top, 0 = bottom;
/// horizontal 0 = left, 1 = right. Put a <see cref="RectMask"/> on the viewport to clip the content.
/// </summary>
public class ScrollView : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private Node? _viewport;
    private Vector2 _velocity;
    private bool _dragging;
    private Vector2 _dragStartContent;
    private Vector2 _dragStartPointer;
    private Vector2 _lastContentPosition;

    public Node? Content { get; set; }
    public Node Viewport
    {
        get => _viewport ?? Node;
        set => _viewport = value;
    }

    public bool Horizontal { get; set; }
    public bool Vertical { get; set; } = true;
    public bool Inertia { get; set; } = true;
    /// <summary>Fraction of the velocity kept after one second of coasting.</summary>
    public float DecelerationRate { get; set; } = 0.135f;
    /// <summary>Canvas units moved per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 80f;

    /// <summary>Raised with <see cref="NormalizedPosition"/> whenever the content moves.</summary>
    public event Action<Vector2>? OnValueChanged;

    public Vector2 Velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    public bool IsDragging => _dragging;

    public void StopMovement() => _velocity = Vector2.Zero;

    // ---- geometry (viewport-local space) ----

    /// <summary>The content's rectangle in the viewport's local space.</summary>
    public Rect ContentBounds
    {
        get
        {
            if (Content == null) return default;
            var vp = Viewport;
            // through the parent's own transform, so a view whose popup is still scaled from zero measures the same
            if (Content.Parent == vp) return InParent(Content);
            Span<Vector2> c = stackalloc Vector2[4];
            Content.GetWorldCorners(c);
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            for (int i = 0; i < 4; i++)
            {
                var p = vp.WorldToLocal(c[i]);
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
            return Rect.FromMinMax(min, max);
        }
    }

    public Rect ViewBounds => Viewport.LocalRect;

    /// <summary>A node's rectangle in its parent's space, from its own position, rotation and scale.</summary>
    private static Rect InParent(Node node)
    {
        var r = node.LocalRect;
        var scale = node.LocalScale;
        float angle = node.LocalRotationZ * MathF.PI / 180f;
        float cos = MathF.Cos(angle), sin = MathF.Sin(angle);
        var origin = new Vector2(node.LocalPosition.X, node.LocalPosition.Y);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var corner in (ReadOnlySpan<Vector2>)[new(r.XMin, r.YMin), new(r.XMax, r.YMin), new(r.XMax, r.YMax), new(r.XMin, r.YMax)])
        {
            var p = new Vector2(corner.X * scale.X, corner.Y * scale.Y);
            p = origin + new Vector2(p.X * cos - p.Y * sin, p.X * sin + p.Y * cos);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return Rect.FromMinMax(min, max);
    }

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalized(0, value.X);
            SetNormalized(1, value.Y);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value);
    }

    private float GetNormalized(int axis)
    {
        var c = ContentBounds;
        var v = ViewBounds;
        if (axis == 0)
        {
            float room = c.Width - v.Width;
            return room <= 0.001f ? 0f : Math.Clamp((v.XMin - c.XMin) / room, 0f, 1f);
        }
        float roomY = c.Height - v.Height;
        return roomY <= 0.001f ? 1f : Math.Clamp((v.YMin - c.YMin) / roomY, 0f, 1f);
    }

    private void SetNormalized(int axis, float value)
    {
        if (Content == null) return;
        value = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
        var c = ContentBounds;
        var v = ViewBounds;
        Vector2 shift = Vector2.Zero;
        if (axis == 0)
        {
            float room = MathF.Max(0f, c.Width - v.Width);
            float wantMin = v.XMin - value * room;
            shift.X = wantMin - c.XMin;
        }
        else
        {
            float room = MathF.Max(0f, c.Height - v.Height);
            float wantMin = v.YMin - value * room;
            shift.Y = wantMin - c.YMin;
        }
        MoveContent(shift);
    }

    /// <summary>Moves the content by <paramref name="delta"/> (viewport units), then keeps it in bounds.</summary>
    public void MoveContent(Vector2 delta)
    {
        // under an ancestor at scale 0 the bounds cannot be measured: nothing moves, rather than moving to NaN for good
        if (Content == null || !IsFinite(delta)) return;
        Content.AnchoredPosition += delta;
        Clamp();
        NotifyIfMoved();
    }

    private Vector2 ClampOffset()
    {
        var c = ContentBounds;
        var v = ViewBounds;
        Vector2 fix = Vector2.Zero;
        if (c.Width <= v.Width) fix.X = v.XMin - c.XMin; // rest at the left
        else if (c.XMin > v.XMin) fix.X = v.XMin - c.XMin;
        else if (c.XMax < v.XMax) fix.X = v.XMax - c.XMax;
        if (c.Height <= v.Height) fix.Y = v.YMax - c.YMax; // rest at the top
        else if (c.YMax < v.YMax) fix.Y = v.YMax - c.YMax;
        else if (c.YMin > v.YMin) fix.Y = v.YMin - c.YMin;
        return fix;
    }

    private void Clamp()
    {
        if (Content == null) return;
        var fix = ClampOffset();
        if (fix == Vector2.Zero || !IsFinite(fix)) return;
        Content.AnchoredPosition += fix;
        if (fix.X != 0) _velocity.X = 0;
        if (fix.Y != 0) _velocity.Y = 0;
    }

    private static bool IsFinite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);

    private void NotifyIfMoved()
    {
        if (Content == null) return;
        var p = Content.AnchoredPosition;
        if (p == _lastContentPosition) return;
        _lastContentPosition = p;
        OnValueChanged?.Invoke(NormalizedPosition);
    }

    private Vector2 AxisMask => new(Horizontal ? 1f : 0f, Vertical ? 1f : 0f);

    // ---- input ----

    public void OnBeginDrag(PointerEvent e)
    {
        if (Content == null) return;
        _dragging = true;
        _velocity = Vector2.Zero;
        _dragStartContent = Content.AnchoredPosition;
        _dragStartPointer = PointerInParent(e.PressPosition);
    }

    public void OnDrag(PointerEvent e)
    {
        if (!_dragging || Content == null) return;
        var delta = (PointerInParent(e.Position) - _dragStartPointer) * AxisMask;
        var before = Content.AnchoredPosition;
        Content.AnchoredPosition = _dragStartContent + delta;
        Clamp();
        double dt = Time.UnscaledDeltaTime;
        if (dt > 0)
        {
            var v = (Content.AnchoredPosition - before) / (float)dt;
            _velocity = Vector2.Lerp(_velocity, v, 0.5f);
        }
        NotifyIfMoved();
    }

    public void OnEndDrag(PointerEvent e)
    {
        _dragging = false;
        if (!Inertia) _velocity = Vector2.Zero;
    }

    public void OnScroll(PointerEvent e)
    {
        if (Content == null) return;
        float amount = e.ScrollDelta * ScrollSensitivity;
        // Wheel up shows what lies above (content moves down) or to the left (content moves right).
        var delta = Vertical ? new Vector2(0, -amount) : new Vector2(amount, 0);
        MoveContent(delta * AxisMask);
    }

    private Vector2 PointerInParent(Vector2 canvasPoint) =>
        Content?.Parent is { } parent ? parent.CanvasToLocal(canvasPoint) : canvasPoint;

    protected override void OnFrame()
    {
        if (Content == null || _dragging) return;
        if (_velocity == Vector2.Zero)
        {
            // Content that shrank (a shorter list) or a resized view: settle back within bounds.
            if (ClampOffset() != Vector2.Zero) MoveContent(Vector2.Zero);
            return;
        }
        float dt = (float)Time.UnscaledDeltaTime;
        if (dt <= 0) return;
        _velocity *= MathF.Pow(DecelerationRate, dt);
        if (_velocity.Length() < 1f) _velocity = Vector2.Zero;
        MoveContent(_velocity * AxisMask * dt);
    }

    protected override void OnEnabled() => _lastContentPosition = Content?.AnchoredPosition ?? default;
}
