using HordeRunner.Engine;

namespace HordeRunner.Game;

/// <summary>The run itself: starts the track on entry and hands over to the game-over screen when
/// the last life is gone.</summary>
public class GameState : AState
{
    public SceneObject canvas;
    public TrackManager trackManager;
    /// <summary>Run modifier for this run, handed over by the menu.</summary>
    public Modifier currentModifier = new();

    /// <summary>Seconds between the last life going and the game-over screen.</summary>
    public float deathDelay = 2f;
    float m_DeadFor = -1f;

    public override void Enter(AState from)
    {
        canvas?.SetActive(true);
        m_DeadFor = -1f;
        if (trackManager != null) trackManager.StartTask(trackManager.Begin());
    }

    public override void Exit(AState to) => canvas?.SetActive(false);

    public override void Tick()
    {
        var tm = trackManager;
        if (tm == null || !tm.isLoaded || tm.characterController == null) return;
        if (tm.characterController.currentLife > 0) return;
        if (m_DeadFor < 0) { m_DeadFor = 0; return; }
        m_DeadFor += world.time.deltaTime;
        if (m_DeadFor >= deathDelay) GameOver();
    }

    public override string GetName() => "Game";

    /// <summary>Called when the character kills a zombie; the in-run messages build on it.</summary>
    public virtual void ZombieKill() { }

    public void GameOver() => manager.SwitchState("GameOver");

    public void QuitToLoadout()
    {
        trackManager?.End();
        manager.SwitchState("Loadout");
    }
}

/// <summary>The first run of a new player; behaves as a run and names itself like one.</summary>
public class TutorialState : GameState { }
