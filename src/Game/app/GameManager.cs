
namespace HordeRunner.Game.App;

/// <summary>Drives the screen flow of the main scene through a stack of named states; only the
/// top state is ticked. Also starts the profile and the power-up catalogue when enabled.</summary>
[WorldService]
public class GameManager : Component
{
    // Kept across scenes from the title on; absent in small test worlds.
    [Dependency(optional = true)] readonly AdMediationController m_Ads;
    [Dependency] readonly PlayerData m_Profile;

    public enum State { Menu = 0, Game = 1, GameOver = 2 }

    public static GameManager instance => FrontDoor.Get<GameManager>();

    public AState[] states = Array.Empty<AState>();
    [Authored] ConsumableDatabase m_ConsumableDatabase;
    public int scoreDistanceMultiplayer = 1000;
    public int rankDistanceMultiplayer = 2000;
    public int coinsRewardBase = 750;
    public int premiumRewardBase = 2;

    protected List<AState> m_StateStack = new();
    protected Dictionary<string, AState> m_StateDict = new();

    public AState topState => m_StateStack.Count == 0 ? null : m_StateStack[^1];
    public ConsumableDatabase consumableDatabase => m_ConsumableDatabase;

    protected override void OnEnable()
    {
        PlayerData.Create();
        world.services.Set(this);
        m_ConsumableDatabase?.Load();
        m_StateDict.Clear();
        if (states.Length == 0) return;

        foreach (var s in states)
        {
            s.manager = this;
            if (!m_StateDict.TryAdd(s.GetName(), s))
            {
                // A set-up fault: the rest of the registration would leave a half-built flow.
                Log.Error($"Duplicate game state named {s.GetName()}; the states after it are not registered.");
                return;
            }
            s.sceneObject.SetActive(false);
        }
        m_StateStack.Clear();
        PushState(states[0].GetName());
    }

    protected override void OnDisable()
    {
        world.services.Clear(this);
    }

    protected override void FrameTick()
    {
        if (m_StateStack.Count > 0) topState.Tick();
    }

    protected override void OnQuit()
    {
        bool forceExit = topState != null && topState.GetType() == typeof(GameState);
        EngineAnalytics.service.CustomEvent("user_end_session", new[]
        {
            AnalyticsParam.Bool("force_exit", forceExit),
            AnalyticsParam.Float("timer", world.time.realtimeSinceStartup),
        });
        m_Ads?.ShowInterstitial();
        // Whatever was banked since the last save (premium picked up mid-run) leaves with the player.
        m_Profile?.Save();
    }

    // Sent to the background the game may never come back: keep what was banked.
    protected override void OnApplicationPause(bool paused)
    {
        if (paused) m_Profile?.Save();
    }

    public void PushState(string name)
    {
        if (!m_StateDict.TryGetValue(name, out var state))
        {
            Log.Error("Can't find the state named " + name);
            return;
        }
        AState from = null;
        if (m_StateStack.Count > 0)
        {
            m_StateStack[^1].Exit(state);
            from = m_StateStack[^1];
        }
        state.Enter(from);
        m_StateStack.Add(state);
    }

    public void SwitchState(string newState)
    {
        var state = FindState(newState);
        if (state == null)
        {
            Log.Error("Can't find the state named " + newState);
            return;
        }
        var top = topState;
        top.Exit(state);
        state.Enter(top);
        m_StateStack.RemoveAt(m_StateStack.Count - 1);
        m_StateStack.Add(state);
    }

    public void PopState()
    {
        if (m_StateStack.Count < 2)
        {
            Log.Error("Can't pop states, only one in stack.");
            return;
        }
        var top = m_StateStack[^1];
        var below = m_StateStack[^2];
        top.Exit(below);
        below.Enter(top);
        m_StateStack.RemoveAt(m_StateStack.Count - 1);
    }

    public AState FindState(string stateName) => m_StateDict.TryGetValue(stateName, out var s) ? s : null;

    /// <summary>Exact classes only: a subclass of the run state (the tutorial) counts as the menu.</summary>
    public State GetState()
    {
        var t = topState?.GetType();
        if (t == typeof(GameState)) return State.Game;
        if (t == typeof(GameOverState)) return State.GameOver;
        return State.Menu;
    }
}

/// <summary>Base of the game states. The manager calls these; the engine never ticks a state itself.</summary>
public abstract class AState : Component
{
    [NonSerialized] public GameManager manager;

    /// <summary>This state is the running one (alive and on top of its manager's stack).</summary>
    protected bool isTopState => isAlive && manager != null && manager.topState == this;

    public abstract void Enter(AState from);
    public abstract void Exit(AState to);
    public abstract void Tick();
    public abstract string GetName();
}
