using HordeRunner.Engine;

namespace HordeRunner.Game;

/// <summary>The run driver. Only the members the missions and the character use exist so far.</summary>
public class TrackManager : Component
{
    static TrackManager s_Instance;
    public static TrackManager instance => s_Instance;

    public CharacterInputController characterController;
    public float worldDistance;
    public int multiplier = 1;
    public float minSpeed = 5.0f;
    public float laneOffset = 1.0f;
    public bool invincible;
    public bool firstObstacle { get; set; }

    int m_Score;
    float m_Speed;
    bool m_IsMoving;
    bool m_IsTutorial;
    bool m_IsPaused;
    ThemeData m_CurrentThemeData;

    public int score => m_Score;
    public float speed => m_Speed;
    public bool isMoving => m_IsMoving;
    public bool isTutorial { get => m_IsTutorial; set => m_IsTutorial = value; }
    public bool isPaused { get => m_IsPaused; set => m_IsPaused = value; }
    public ThemeData currentTheme => m_CurrentThemeData;

    public void StartMove(bool isRestart = true)
    {
        characterController.StartMoving();
        m_IsMoving = true;
        if (isRestart) m_Speed = minSpeed;
    }

    public void StopMove() => m_IsMoving = false;

    public void EndAttack() => characterController.EndAttack();

    protected override void OnCreate() => s_Instance = this;

    protected override void OnDestroyed()
    {
        if (s_Instance == this) s_Instance = null;
    }
}
