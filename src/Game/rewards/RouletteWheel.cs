
namespace HordeRunner.Game.Rewards;

/// <summary>The turning part of the roulette: holds its angle, turns by a given number of degrees over
/// a time with the default easing, and ticks the pointer's sound each time a slot edge passes it.</summary>
public class RouletteWheel : Component
{
    public AudioSource tickSource;
    public AudioClip tickSound;

    float m_Angle;
    int m_LastEdge;
    Tween m_Turn;
    Action m_Done;

    /// <summary>Degrees turned so far (anticlockwise on screen), not wrapped.</summary>
    public float angle => m_Angle;
    public bool turning => m_Turn.isActive;
    /// <summary>Slot edges that passed the pointer since the last reset.</summary>
    public int ticks { get; private set; }

    public void SetAngle(float degrees)
    {
        m_Angle = degrees;
        m_LastEdge = Edge(degrees);
        transform.localRotation = MathX.Euler(0, 0, degrees);
    }

    public void ResetTo(float degrees)
    {
        Stop();
        ticks = 0;
        SetAngle(degrees);
    }

    public void Turn(float byDegrees, float seconds, Action done)
    {
        Stop();
        m_Done = done;
        float target = m_Angle + byDegrees;
        m_Turn = this.TweenValue(() => m_Angle, Advance, target, seconds).OnComplete(Finish);
    }

    /// <summary>Ends a turn at once, where it would have stopped; the completion still runs.</summary>
    public void Stop()
    {
        if (m_Turn.isActive) m_Turn.Kill(complete: true);
        m_Turn = default;
    }

    void Finish()
    {
        var done = m_Done;
        m_Done = null;
        done?.Invoke();
    }

    void Advance(float degrees)
    {
        SetAngleKeepEdge(degrees);
        int edge = Edge(degrees);
        if (edge == m_LastEdge) return;
        ticks += Math.Abs(edge - m_LastEdge);
        m_LastEdge = edge;
        if (tickSource != null && tickSound != null) tickSource.PlayOneShot(tickSound);
    }

    void SetAngleKeepEdge(float degrees)
    {
        m_Angle = degrees;
        transform.localRotation = MathX.Euler(0, 0, degrees);
    }

    // Slot edges sit half a slot either side of each slot's centre.
    static int Edge(float degrees) => (int)MathF.Floor((degrees + 22.5f) / 45f);

    protected override void OnDisable() => Stop();
}
