namespace HordeRunner.Engine.Rendering;

/// <summary>Fog, ambient light and the sun of one world. Reach the running world's settings through
/// <see cref="current"/>.</summary>
public sealed class RenderSettings
{
    public bool fog;
    public Color fogColor = new(0.72f, 0.84f, 0.95f);
    /// <summary>Linear fog: clear up to the start distance, fully fog coloured at the end distance.</summary>
    public float fogStartDistance = 0f;
    public float fogEndDistance = 300f;
    /// <summary>Ambient light on surfaces facing up (from the sky); <see cref="ambientGroundLight"/> on
    /// those facing down (bounced off the ground), blended between by the surface's slope.</summary>
    public Color ambientLight = new(0.45f, 0.48f, 0.55f);
    public Color ambientGroundLight = new(0.3f, 0.3f, 0.28f);
    /// <summary>Direction the sunlight travels (from the sun towards the ground).</summary>
    public Vec3 sunDirection = Vec3.Normalize(new Vec3(0.35f, -1f, 0.55f));
    public float sunIntensity = 1f;
    public Color sunColor = new(1f, 0.97f, 0.9f);
    /// <summary>Sky overhead, fading to the fog colour at the horizon; transparent: the camera's background.</summary>
    public Color skyColor = new(0f, 0f, 0f, 0f);
    /// <summary>0 for no moon; otherwise how strongly the moon glows in the sky.</summary>
    public float moonGlow;
    /// <summary>A lamp at the eye that lights what faces the camera, fading out at <see cref="keyLightRange"/>
    /// (0: none), with a rim on edges seen side-on within the same range.</summary>
    public Color keyLightColor = new(0f, 0f, 0f);
    public float keyLightIntensity;
    public float keyLightRange;
    public Color rimLightColor = new(0f, 0f, 0f);
    public float rimLightIntensity;

    public static RenderSettings current => RenderScene.current.settings;
    public static RenderSettings For(World world) => RenderScene.For(world).settings;
}
