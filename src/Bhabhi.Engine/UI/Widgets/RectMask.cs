namespace Bhabhi.Engine;

/// <summary>Clips the drawing and the pointer of the object's children to its rectangle.</summary>
public sealed class RectMask : Component
{
}
