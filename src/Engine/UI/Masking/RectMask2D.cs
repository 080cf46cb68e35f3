namespace Engine.UI;

/// <summary>Clips the graphics below it to its rectangle, without a graphic of its own.</summary>
public class RectMask2D : UIBehaviour, IClipper
{
}
