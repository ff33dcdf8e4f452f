
namespace HordeRunner.Game.Run;

/// <summary>The light and sky of a theme, applied with its fog when a level loads: the sky colour
/// overhead, the ambient from above and below, the sun, where the fog starts, and a moon.</summary>
public sealed class ThemeLook : Asset
{
    public Color skyColor = new(0.36f, 0.61f, 0.88f);
    public Color ambientSkyColor = new(0.45f, 0.48f, 0.55f);
    public Color ambientGroundColor = new(0.3f, 0.3f, 0.28f);
    public Color sunColor = new(1f, 0.97f, 0.9f);
    public float sunIntensity = 1f;
    /// <summary>Direction the sunlight (or moonlight) travels.</summary>
    public Vec3 sunDirection = new(0.35f, -1f, 0.55f);
    public float fogStartDistance;
    /// <summary>0 for none; otherwise the strength of the moon's glow in the sky.</summary>
    public float moonGlow;
    /// <summary>A lamp at the camera for what stands in front of the runner (range 0: none) and a rim on
    /// the edges it meets side-on.</summary>
    public Color keyLightColor = new(1f, 1f, 1f);
    public float keyLightIntensity;
    public float keyLightRange;
    public Color rimColor = new(1f, 1f, 1f);
    public float rimIntensity;

    public void ApplyTo(RenderSettings s)
    {
        s.skyColor = skyColor;
        s.ambientLight = ambientSkyColor;
        s.ambientGroundLight = ambientGroundColor;
        s.sunColor = sunColor;
        s.sunIntensity = sunIntensity;
        if (sunDirection.LengthSquared() > 0) s.sunDirection = Vec3.Normalize(sunDirection);
        s.fogStartDistance = MathF.Max(0f, fogStartDistance);
        s.moonGlow = moonGlow;
        s.keyLightColor = keyLightColor;
        s.keyLightIntensity = MathF.Max(0f, keyLightIntensity);
        s.keyLightRange = MathF.Max(0f, keyLightRange);
        s.rimLightColor = rimColor;
        s.rimLightIntensity = MathF.Max(0f, rimIntensity);
    }
}
