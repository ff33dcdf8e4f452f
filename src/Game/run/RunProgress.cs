
namespace HordeRunner.Game.Run;

/// <summary>How far and how fast the run has gone: distance, score (with the fraction of a metre not
/// yet scored), speed and the multiplier with the modifiers that change it.</summary>
public sealed class RunProgress
{
    int m_Score;
    float m_ScoreAccum;
    float m_TotalWorldDistance;
    float m_Speed;
    int m_Multiplier;

    // Listeners are kept in an array that is swapped whole, so adding and removing is lock-free
    // and the per-frame walk allocates nothing.
    MultiplierModifier[] m_ModifyMultiply = Array.Empty<MultiplierModifier>();

    public int score => m_Score;
    public float speed => m_Speed;
    // Both are set from outside only by the missions' and power-ups' test fixtures, which need a run
    // at a given distance or multiplier without running it.
    public int multiplier { get => m_Multiplier; internal set => m_Multiplier = value; }
    public float worldDistance { get => m_TotalWorldDistance; internal set => m_TotalWorldDistance = value; }

    // The tests that pin the speed rules and the character's run start from a given speed or score.
    internal void SetSpeed(float value) => m_Speed = value;
    internal void SetScore(int value) => m_Score = value;

    /// <summary>A new run counts from nothing; its countdown's speed builds from nothing too.</summary>
    public void ResetForRun()
    {
        m_TotalWorldDistance = 0;
        m_Score = 0;
        m_ScoreAccum = 0;
        m_Speed = 0;
    }

    public void StartMoving(bool isRestart, float minSpeed)
    {
        if (isRestart) m_Speed = minSpeed;
    }

    public void AddScore(int amount) => m_Score += amount * m_Multiplier;

    /// <summary>Adds <paramref name="d"/> run metres to the score and the distance.</summary>
    public void Run(float d)
    {
        m_Score += ScoreKeeping.ScoreFor(ref m_ScoreAccum, d, m_Multiplier);
        m_TotalWorldDistance += d;
    }

    /// <summary>Towards <paramref name="maxSpeed"/>; the last step may pass it for one frame.</summary>
    public void RaiseSpeed(float acceleration, float maxSpeed, float dt)
    {
        if (m_Speed < maxSpeed) m_Speed += acceleration * dt;
        else m_Speed = maxSpeed;
    }

    public void UpdateMultiplier(int rank, int perDistance) =>
        m_Multiplier = ScoreKeeping.Multiplier(rank, m_TotalWorldDistance, perDistance, Volatile.Read(ref m_ModifyMultiply));

    public void SwapModifiers(MultiplierModifier m, bool adding)
    {
        if (m == null) return;
        while (true)
        {
            var old = Volatile.Read(ref m_ModifyMultiply);
            MultiplierModifier[] next;
            if (adding)
            {
                next = new MultiplierModifier[old.Length + 1];
                Array.Copy(old, next, old.Length);
                next[old.Length] = m;
            }
            else
            {
                int i = Array.LastIndexOf(old, m);
                if (i < 0) return;
                next = new MultiplierModifier[old.Length - 1];
                Array.Copy(old, 0, next, 0, i);
                Array.Copy(old, i + 1, next, i, old.Length - i - 1);
            }
            if (Interlocked.CompareExchange(ref m_ModifyMultiply, next, old) == old) return;
        }
    }
}
