using System.Numerics;

namespace Platform;

// Rect transform. Layout space is y-up. A node's rectangle is placed inside its parent's rectangle by anchors
// (fractions of the parent's size), the pivot (a fraction of its own size), the anchored position (pivot's
// offset from the anchor reference point) and the size delta (size beyond the anchors' span). The world is
// the scene root's space: canvas units, y-up, origin at the canvas centre. Results are cached and recomputed
// lazily; changing a node marks it and its subtree dirty.
public sealed partial class Node
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);
    private float _localZ;
    private Vector3 _localScale = Vector3.One;
    private float _rotationZ;

    private bool _layoutDirty = true;
    private Rect _rect;
    private Vector2 _anchorReference;
    private Vector2 _localPosition;
    private Matrix3x2 _world = Matrix3x2.Identity;
    private float _worldZ;
    private int _rectVersion;

    private static readonly Matrix3x2 WorldToCanvasMatrix = new(1f, 0f, 0f, -1f, Canvas.ReferenceWidth * 0.5f, Canvas.ReferenceHeight * 0.5f);

    public Vector2 AnchorMin { get => _anchorMin; set { if (_anchorMin == value) return; _anchorMin = value; MarkLayoutDirty(); } }
    public Vector2 AnchorMax { get => _anchorMax; set { if (_anchorMax == value) return; _anchorMax = value; MarkLayoutDirty(); } }
    /// <summary>Changing the pivot keeps the anchored position, so the rectangle moves around the pivot point.</summary>
    public Vector2 Pivot { get => _pivot; set { if (_pivot == value) return; _pivot = value; MarkLayoutDirty(); } }
    public Vector2 AnchoredPosition { get => _anchoredPosition; set { if (_anchoredPosition == value) return; _anchoredPosition = value; MarkLayoutDirty(); } }
    public Vector2 SizeDelta { get => _sizeDelta; set { if (_sizeDelta == value) return; _sizeDelta = value; MarkLayoutDirty(); } }
    public Vector3 LocalScale { get => _localScale; set { if (_localScale == value) return; _localScale = value; MarkLayoutDirty(); } }
    /// <summary>Rotation about z in degrees, counter-clockwise (y-up).</summary>
    public float LocalRotationZ { get => _rotationZ; set { if (_rotationZ == value) return; _rotationZ = value; MarkLayoutDirty(); } }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var max = OffsetMax;
            _sizeDelta = max - value;
            _anchoredPosition = value + _sizeDelta * _pivot;
            MarkLayoutDirty();
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var min = OffsetMin;
            _sizeDelta = value - min;
            _anchoredPosition = min + _sizeDelta * _pivot;
            MarkLayoutDirty();
        }
    }

    /// <summary>The pivot's position in the parent's local space (x, y) and a free z.</summary>
    public Vector3 LocalPosition
    {
        get
        {
            EnsureLayout();
            return new Vector3(_localPosition, _localZ);
        }
        set
        {
            EnsureLayout();
            _anchoredPosition = new Vector2(value.X, value.Y) - _anchorReference;
            _localZ = value.Z;
            MarkLayoutDirty();
        }
    }

    /// <summary>The pivot's position in world space.</summary>
    public Vector3 WorldPosition
    {
        get
        {
            EnsureLayout();
            return new Vector3(_world.Translation, _worldZ);
        }
        set
        {
            Vector2 local = new(value.X, value.Y);
            float z = value.Z;
            if (_parent != null)
            {
                _parent.EnsureLayout();
                if (Matrix3x2.Invert(_parent._world, out var inv)) local = Vector2.Transform(local, inv);
                z -= _parent._worldZ;
            }
            LocalPosition = new Vector3(local, z);
        }
    }

    /// <summary>The node's rectangle in its own local space (origin at the pivot).</summary>
    public Rect LocalRect
    {
        get
        {
            EnsureLayout();
            return _rect;
        }
    }

    public Vector2 RectSize => LocalRect.Size;
    public float Width => LocalRect.Width;
    public float Height => LocalRect.Height;

    /// <summary>Increases whenever the computed size changes (widgets that cache a layout compare it).</summary>
    public int RectVersion
    {
        get
        {
            EnsureLayout();
            return _rectVersion;
        }
    }

    /// <summary>Local (y-up) to world transform.</summary>
    public Matrix3x2 LocalToWorld
    {
        get
        {
            EnsureLayout();
            return _world;
        }
    }

    /// <summary>Local (y-up) to canvas pixels (y-down, origin top-left).</summary>
    public Matrix3x2 LocalToCanvas
    {
        get
        {
            EnsureLayout();
            return _world * WorldToCanvasMatrix;
        }
    }

    /// <summary>Axis-aligned bounds of the rectangle in world space.</summary>
    public Rect WorldRect => Bounds(LocalToWorld);

    /// <summary>Axis-aligned bounds of the rectangle in canvas pixels (y-down).</summary>
    public Rect CanvasRect => Bounds(LocalToCanvas);

    /// <summary>Corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        var m = LocalToWorld;
        var r = _rect;
        corners[0] = Vector2.Transform(new Vector2(r.XMin, r.YMin), m);
        corners[1] = Vector2.Transform(new Vector2(r.XMin, r.YMax), m);
        corners[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        corners[3] = Vector2.Transform(new Vector2(r.XMax, r.YMin), m);
    }

    public Vector2 WorldToLocal(Vector2 world) =>
        Matrix3x2.Invert(LocalToWorld, out var inv) ? Vector2.Transform(world, inv) : new Vector2(float.NaN);

    public Vector2 CanvasToLocal(Vector2 canvasPoint) =>
        Matrix3x2.Invert(LocalToCanvas, out var inv) ? Vector2.Transform(canvasPoint, inv) : new Vector2(float.NaN);

    /// <summary>Whether a canvas pixel lies inside this node's (possibly rotated) rectangle.</summary>
    public bool ContainsCanvasPoint(Vector2 canvasPoint)
    {
        var p = CanvasToLocal(canvasPoint);
        return _rect.Contains(p);
    }

    /// <summary>Stretches the node over its parent: anchors 0..1 and zero offsets.</summary>
    public void SetFullStretch()
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _anchoredPosition = Vector2.Zero;
        _sizeDelta = Vector2.Zero;
        MarkLayoutDirty();
    }

    /// <summary>Sets the size delta so that the computed size becomes <paramref name="size"/> under the current anchors.</summary>
    public void SetSize(Vector2 size)
    {
        var parentSize = ParentRect().Size;
        SizeDelta = size - (_anchorMax - _anchorMin) * parentSize;
    }

    /// <summary>Anchors and pivot at one point of the parent (0..1 each), keeping the size delta.</summary>
    public void SetAnchor(Vector2 anchorAndPivot)
    {
        _anchorMin = _anchorMax = _pivot = anchorAndPivot;
        MarkLayoutDirty();
    }

    internal void MarkLayoutDirty()
    {
        if (_layoutDirty) return; // a dirty node's whole subtree is already dirty
        _layoutDirty = true;
        foreach (var c in _children) c.MarkLayoutDirty();
    }

    private Rect ParentRect()
    {
        if (_parent == null) return default;
        _parent.EnsureLayout();
        return _parent._rect;
    }

    internal void EnsureLayout()
    {
        if (!_layoutDirty) return;
        Rect pr = ParentRect();
        Matrix3x2 parentWorld = _parent?._world ?? Matrix3x2.Identity;
        float parentZ = _parent?._worldZ ?? 0f;

        Vector2 aMin = pr.Min + _anchorMin * pr.Size;
        Vector2 aMax = pr.Min + _anchorMax * pr.Size;
        Vector2 size = aMax - aMin + _sizeDelta;
        _anchorReference = aMin + (aMax - aMin) * _pivot;
        _localPosition = _anchorReference + _anchoredPosition;
        var rect = new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        if (rect.Width != _rect.Width || rect.Height != _rect.Height) _rectVersion++;
        _rect = rect;

        var local = Matrix3x2.CreateScale(_localScale.X, _localScale.Y);
        if (_rotationZ != 0f) local *= Matrix3x2.CreateRotation(_rotationZ * (MathF.PI / 180f));
        local.Translation = _localPosition;
        _world = local * parentWorld;
        _worldZ = parentZ + _localZ;
        _layoutDirty = false;
    }

    private Rect Bounds(Matrix3x2 m)
    {
        var r = _rect;
        var a = Vector2.Transform(new Vector2(r.XMin, r.YMin), m);
        var b = Vector2.Transform(new Vector2(r.XMin, r.YMax), m);
        var c = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        var d = Vector2.Transform(new Vector2(r.XMax, r.YMin), m);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return Rect.FromMinMax(min, max);
    }
}
