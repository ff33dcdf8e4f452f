
namespace HordeRunner.Game.Run.Scenery;

/// <summary>Makes a light flicker: its intensity is the moving average of the last few random draws.</summary>
public class LightFlickerEffect : Component
{
    [Dependency] readonly SharedRandom m_Random;
    public Light light;
    public float minIntensity = 0f;
    public float maxIntensity = 1f;
    public int smoothing = 5;
    protected Queue<float> smoothQueue;
    /// <summary>
    /// Running sum of the queued values, so no frame has to add them up again; it must change
    /// together with the queue.
    /// </summary>
    protected float lastSum;

    protected override void OnFirstFrame()
    {
        smoothQueue = new Queue<float>(smoothing);
        if (light == null) light = GetComponent<Light>();
    }

    public void Reset()
    {
        smoothQueue?.Clear();
        lastSum = 0;
    }

    protected override void FrameTick()
    {
        if (light == null || smoothQueue == null) return;
        int keep = smoothing < 1 ? 1 : smoothing;
        while (smoothQueue.Count >= keep) lastSum -= smoothQueue.Dequeue();
        float sample = m_Random.Range(minIntensity, maxIntensity);
        smoothQueue.Enqueue(sample);
        lastSum += sample;
        light.intensity = lastSum / smoothQueue.Count;
    }
}
