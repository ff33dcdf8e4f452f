
namespace HordeRunner.Game.Characters;

/// <summary>Shakes the follow camera through its noise amplitude, fading out linearly. It sits on the
/// camera rig it shakes; content without one is reported when read.</summary>
[NeedsComponent(typeof(VirtualCamera))]
public class CameraShake : Component
{
    public static CameraShake Instance => FrontDoor.Get<CameraShake>();

    public float startingIntensity;
    public float shakeTimerTotal;
    public float shakeTimer;

    VirtualCamera m_VirtualCamera;

    public VirtualCamera virtualCamera => m_VirtualCamera;

    protected override void OnCreate()
    {
        world.services.Set(this);
        m_VirtualCamera = GetComponent<VirtualCamera>();
        m_VirtualCamera.noiseAmplitude = 0f;
    }

    protected override void OnDestroyed()
    {
        world.services.Clear(this);
    }

    public void ShakeCamera(float intensity, float time)
    {
        // Reduced motion: hits are felt through sound and animation only.
        if (Accessibility.reducedMotion) return;
        m_VirtualCamera.noiseAmplitude = intensity;
        startingIntensity = intensity;
        shakeTimerTotal = time;
        shakeTimer = time;
    }

    protected override void FrameTick()
    {
        if (shakeTimer <= 0f) return;
        shakeTimer = MathF.Max(shakeTimer - world.time.deltaTime, 0f);
        float k = shakeTimerTotal > 0f ? MathX.Clamp(shakeTimer / shakeTimerTotal, 0f, 1f) : 0f;
        m_VirtualCamera.noiseAmplitude = MathX.Lerp(0f, startingIntensity, k);
    }
}
