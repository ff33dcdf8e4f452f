namespace HordeRunner.Engine.Rendering;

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

    Material m_Live;

    /// <summary>One copy of this material that code may change every frame (a pulsing glow) while this
    /// one stays as authored. Made once and shared by every user, so a copy of an object that is pooled
    /// and handed out again gets the same one as a fresh copy, and nothing is made per use.</summary>
    public Material liveCopy => m_Live ??= new Material(color, name)
    {
        texturePath = texturePath, unlit = unlit, emissive = emissive, blinking = blinking, additive = additive,
    };
}
