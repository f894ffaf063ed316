/*
 * Turns pointer positions into a number within a range and shows that number through the anchors
 * of two nodes. Writes to the value, the bounds and the rounding flag all meet in Set, which
 * cleans the number, stores it, redraws and then raises the event. Pointer input takes the same
 * path by way of NormalizedValue, the 0 to 1 form that the drawing also reads.
 */
using System.Numerics;

namespace Platform;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between <see cref="Min"/> and <see cref="Max"/>. <see cref="OnValueChanged"/> is raised only when the
/// value really changes (after clamping and rounding). <see cref="FillRect"/> is stretched from the start to the
/// value and <see cref="HandleRect"/> is anchored at the value, both within their parents. Pressing or dragging
/// on the slider's rectangle (or the handle's parent, when set) sets the value.
/// </summary>
public class Slider : Selectable, IBeginDragHandler, IDragHandler
{
    private float _min;
    private float _max = 1f;
    private float _value;
    private bool _wholeNumbers;

    public event Action<float>? OnValueChanged;

    public Node? FillRect { get; set; }
    public Node? HandleRect { get; set; }
    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    /// <summary>
    /// Changing a bound cleans the stored value again at once, so it can move the value and raise
    /// the event. From 0..1 with value 0, Min = 10 gives 1, and a following Max = 100 gives 10.
    /// </summary>
    public float Min { get => _min; set { _min = value; Set(_value, true); } }
    public float Max { get => _max; set { _max = value; Set(_value, true); } }
    public bool WholeNumbers { get => _wholeNumbers; set { _wholeNumbers = value; Set(_value, true); } }

    public float Value
    {
        get => _value;
        set => Set(value, true);
    }

    public float NormalizedValue
    {
        get => _max == _min ? 0f : (_value - _min) / (_max - _min);
        set => Value = _min + (_max - _min) * Math.Clamp(value, 0f, 1f);
    }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    private float Clean(float v)
    {
        // NaN would pass through Math.Clamp and, being unequal to itself, count as a change on
        // every call.
        if (float.IsNaN(v)) v = _min;
        // Math.Clamp throws when its lower bound exceeds the upper, as can happen between setting
        // Min and setting Max.
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        v = Math.Clamp(v, lo, hi);
        if (_wholeNumbers) v = MathF.Round(v);
        return v;
    }

    private void Set(float value, bool notify)
    {
        float v = Clean(value);
        bool changed = v != _value;
        _value = v;
        UpdateVisuals();
        // Raised last, so a listener that reads the slider sees the new value and anchors.
        if (changed && notify) OnValueChanged?.Invoke(v);
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        UpdateVisuals();
    }

    private bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
    private int Axis => Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;

    public void UpdateVisuals()
    {
        float n = NormalizedValue;
        if (FillRect != null)
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            if (Axis == 0)
            {
                // At n = 0.25 a reversed fill spans 0.75 to 1 and a normal one 0 to 0.25; the
                // other axis stays stretched.
                if (Reversed) min.X = 1 - n; else max.X = n;
            }
            else
            {
                if (Reversed) min.Y = 1 - n; else max.Y = n;
            }
            FillRect.AnchorMin = min;
            FillRect.AnchorMax = max;
        }
        if (HandleRect != null)
        {
            float p = Reversed ? 1 - n : n;
            Vector2 min = Vector2.Zero, max = Vector2.One;
            if (Axis == 0) min.X = max.X = p;
            else min.Y = max.Y = p;
            HandleRect.AnchorMin = min;
            HandleRect.AnchorMax = max;
        }
    }

    public override void OnPointerDown(PointerEvent e)
    {
        base.OnPointerDown(e);
        if (IsInteractable()) SetFromPointer(e.Position);
    }

    public void OnBeginDrag(PointerEvent e) { }

    public void OnDrag(PointerEvent e)
    {
        if (IsInteractable()) SetFromPointer(e.Position);
    }

    private void SetFromPointer(Vector2 canvasPoint)
    {
        var area = HandleRect?.Parent ?? Node;
        var local = area.CanvasToLocal(canvasPoint);
        var r = area.LocalRect;
        // With XMin = -100, width 200 and local X 50, t is 0.75, which a right-to-left slider
        // turns into 0.25.
        float t = Axis == 0 ? (r.Width > 0 ? (local.X - r.XMin) / r.Width : 0) : (r.Height > 0 ? (local.Y - r.YMin) / r.Height : 0);
        t = Math.Clamp(t, 0f, 1f);
        NormalizedValue = Reversed ? 1 - t : t;
    }
}
