using System.Collections;

namespace HordeRunner.Game.Rewards;

/// <summary>Puts the attention marker on the menu's roulette button while a spin can be taken.</summary>
public class RouletteButtonController : Component
{
    [Dependency] readonly PlayerData m_Profile;
    [Dependency(optional = true)] readonly GoogleServicesManager m_GameServices;
    public const float CheckSeconds = 2f;

    public SceneObject alarm;
    public bool testRoulette { get; private set; }

    TaskHandle m_Loop;

    protected override void OnEnable()
    {
        testRoulette = true;
        StopTask(m_Loop);
        m_Loop = StartTask(Check());
    }

    protected override void OnDisable()
    {
        testRoulette = false;
        StopTask(m_Loop);
        m_Loop = null;
    }

    IEnumerator Check()
    {
        // The limits are read once per showing of the menu.
        int m = RouletteTimes.MaxAdSpins(m_GameServices), w = RouletteTimes.WaitSeconds(m_GameServices);
        while (testRoulette)
        {
            var p = m_Profile;
            alarm?.SetActive(p != null && RouletteTimes.AnySpinReady(p, m, w));
            yield return Wait.RealSeconds(CheckSeconds);
        }
    }
}
