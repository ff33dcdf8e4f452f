namespace HordeRunner.Engine;

/// <summary>How a surface looks: a colour, an optional texture file, lighting switches.</summary>
public sealed class Material : Asset
{
    public Color color = Color.White;
    /// <summary>Image file under the content folder; empty for a plain colour.</summary>
    public string texturePath;
    /// <summary>Drawn in its colour alone, without light (sky, glow, effects).</summary>
    public bool unlit;
    /// <summary>0 to 1: how much of the colour shines regardless of light.</summary>
    public float emissive;
    /// <summary>Flashes with the global "_BlinkingValue" (the invincible character).</summary>
    public bool blinking;
    /// <summary>Adds its colour (times its opacity) onto what lies behind: a glow that lightens, never darkens.</summary>
    public bool additive;

    public Material() { }
    public Material(Color color, string name = null) { this.color = color; this.name = name; }

    public bool hasTexture => !string.IsNullOrEmpty(texturePath);
}
