using System.Collections;

namespace HordeRunner.Game.Rewards;

/// <summary>The wheel's two spin buttons and their countdowns: each period's stamps in the profile decide
/// whether a spin is ready, and while one waits the labels count down once a real second.</summary>
public sealed class RouletteButtons
{
    readonly RouletteController m_Wheel;
    TaskHandle m_TimerTask;

    public RouletteButtons(RouletteController wheel) => m_Wheel = wheel;

    /// <summary>The pending one-second refresh, if any.</summary>
    public TaskHandle timerTask => m_TimerTask;

    public bool freeSpinReady
    {
        get
        {
            var p = m_Wheel.profile;
            return p != null && RouletteTimes.Remaining(p.lastSpinTime, RouletteTimes.WaitSeconds(m_Wheel.remoteValues)) <= 0;
        }
    }

    public bool adSpinReady
    {
        get
        {
            var p = m_Wheel.profile;
            return p != null && RouletteTimes.Remaining(p.lastAdSpinTime, RouletteTimes.WaitSeconds(m_Wheel.remoteValues)) <= 0
                && p.dailySpinCount < RouletteTimes.MaxAdSpins(m_Wheel.remoteValues);
        }
    }

    public void Refresh(AdMediationController ads, bool adRequested)
    {
        var p = m_Wheel.profile;
        if (p == null) return;
        var c = m_Wheel;
        bool spinning = c.isSpinning;
        c.spinAdButton?.sceneObject.SetActive(ads != null && ads.isRewardedVideoAvailable());
        c.closeButton?.sceneObject.SetActive(!spinning);
        int m = RouletteTimes.MaxAdSpins(m_Wheel.remoteValues), w = RouletteTimes.WaitSeconds(m_Wheel.remoteValues);
        bool countdown = false;

        bool moved = RouletteTimes.PullBackFutureStamp(ref p.lastAdSpinTime) | RouletteTimes.PullBackFutureStamp(ref p.lastSpinTime);
        if (moved) p.Save();

        int ra = RouletteTimes.Remaining(p.lastAdSpinTime, w);
        if (ra <= 0 && p.dailySpinCount >= m) { p.dailySpinCount = 0; p.Save(); }
        if (ra <= 0 && p.dailySpinCount < m)
        {
            if (p.lastAdSpinTime != RouletteTimes.Empty) { p.lastAdSpinTime = RouletteTimes.Empty; p.Save(); }
            SetUsable(c.spinAdButton, !spinning && !adRequested);
            c.spinAdText?.SetKey("common.ratio", m - p.dailySpinCount, m);
        }
        else
        {
            SetUsable(c.spinAdButton, false);
            if (c.spinAdText != null) c.spinAdText.text = TimeUtils.SecondsToStringTime(ra);
            countdown = true;
        }

        int rf = RouletteTimes.Remaining(p.lastSpinTime, w);
        if (rf <= 0)
        {
            if (p.lastSpinTime != RouletteTimes.Empty) { p.lastSpinTime = RouletteTimes.Empty; p.Save(); }
            c.spinText?.SetKey("wheel.start");
            SetUsable(c.spinButton, !spinning);
        }
        else
        {
            if (c.spinText != null) c.spinText.text = TimeUtils.SecondsToStringTime(rf);
            SetUsable(c.spinButton, false);
            countdown = true;
        }
        if (countdown) RestartTimer();
    }

    /// <summary>No countdown while the wheel is hidden.</summary>
    public void StopTimer()
    {
        m_Wheel.StopTask(m_TimerTask);
        m_TimerTask = null;
    }

    void RestartTimer()
    {
        m_Wheel.StopTask(m_TimerTask);
        m_TimerTask = m_Wheel.StartTask(TickOnce());
    }

    IEnumerator TickOnce()
    {
        // Real seconds: the countdown follows the clock, whatever the time scale.
        yield return Wait.RealSeconds(1f);
        m_TimerTask = null;
        m_Wheel.RefreshButtons();
    }

    public static void SetUsable(Button b, bool usable)
    {
        if (b != null) b.interactable = usable;
    }
}
