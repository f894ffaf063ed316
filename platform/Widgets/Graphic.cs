using System.Numerics;

namespace Platform;

/// <summary>
/// Base of every visible widget (Image, Text, ...). Each frame the host walks the active tree in sibling order
/// and calls <see cref="Draw"/> on enabled graphics; a graphic adds quads through the <see cref="DrawContext"/>.
/// With <see cref="RaycastTarget"/> set, the graphic's node can be hit by the pointer.
/// </summary>
public abstract class Graphic : Behaviour
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Shortcut for the colour's alpha (fades).</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color with { A = value };
    }

    public bool RaycastTarget { get; set; } = true;

    /// <summary>Multiplied into <see cref="Color"/> when drawing; buttons and toggles set it for their
    /// hover/pressed/disabled states, so it never fights a fade of <see cref="Color"/>.</summary>
    public Color Tint { get; set; } = Color.White;

    protected Color DrawColor => Color * Tint;

    /// <summary>Adds this graphic's quads. Called once a frame while the graphic is active and enabled.</summary>
    protected internal abstract void Draw(DrawContext context);

    /// <summary>Whether a canvas point hits this graphic; the node's rectangle unless overridden.</summary>
    public virtual bool HitTest(Vector2 canvasPoint) => Node.ContainsCanvasPoint(canvasPoint);
}
