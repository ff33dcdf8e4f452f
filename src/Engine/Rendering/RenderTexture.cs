namespace HordeRunner.Engine.Rendering;

/// <summary>A picture a camera draws into, in pixels; the window backend owns the GPU side.</summary>
public sealed class RenderTexture : Asset
{
    public int width = 512;
    public int height = 512;

    public RenderTexture() { }
    public RenderTexture(int width, int height) { this.width = width; this.height = height; }

    public float aspect => height > 0 ? (float)width / height : 1f;
}
