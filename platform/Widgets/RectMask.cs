namespace Platform;

/// <summary>Clips the node's descendants to its rectangle (axis-aligned bounds in canvas pixels), for drawing
/// and for the pointer: parts outside cannot be hit.</summary>
public sealed class RectMask : Behaviour
{
}
