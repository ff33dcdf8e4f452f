namespace HordeRunner.Engine.UI;

/// <summary>Clips everything under its object to the object's rectangle, for drawing and for pointer hits.</summary>
public sealed class RectMask : Component
{
}
