namespace HordeRunner.Game.Tests.Support;

/// <summary>A renderer that draws nothing but makes its world one that is drawn, so what only moves the
/// look (spinning pickups, the pieces on a zombie's bones) moves as a player would see it.</summary>
public sealed class DrawingRenderer : IRenderer
{
    public int width => 1280;
    public int height => 720;
    public int frames { get; private set; }
    public void Render(World world) => frames++;
}
