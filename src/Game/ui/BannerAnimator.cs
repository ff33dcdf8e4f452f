
namespace HordeRunner.Game.UI;

/// <summary>The banner's little state machine, driven by triggers: each state slides its panel in
/// from a hidden place while fading it up, holds it, then slides and fades it out. A trigger for the
/// panel on show restarts its hold; a trigger for another panel waits until the one on show has gone.</summary>
public class BannerAnimator : Component
{
    /// <summary>One triggerable state and the panel it shows.</summary>
    [Serializable]
    public class State
    {
        public string trigger;
        public UIRect panel;
        public FadeGroup fade;
        public Vec2 hiddenPosition;
        public Vec2 shownPosition;
        public float inTime = 0.3f;
        public float holdTime = 1.5f;
        public float outTime = 0.3f;

        public float totalTime => inTime + holdTime + outTime;
    }

    public State[] states;

    int m_Current = -1;
    Sequence m_Sequence;
    int[] m_Queue;
    int m_QueueCount;
    Action m_OnFinished;

    /// <summary>Index of the state on show, or −1.</summary>
    public int current => m_Current;
    public string currentTrigger => m_Current >= 0 ? states[m_Current].trigger : null;
    public int queuedCount => m_QueueCount;

    protected override void OnCreate()
    {
        m_OnFinished = Finished;
        m_Queue = new int[states?.Length ?? 0];
        HideAll();
    }

    protected override void OnDisable()
    {
        // Nothing shown while off is replayed later: a switched-off banner starts clean.
        if (m_Sequence.isActive) m_Sequence.Kill();
        m_Current = -1;
        m_QueueCount = 0;
        HideAll();
    }

    public void SetTrigger(string trigger)
    {
        int index = IndexOf(trigger);
        if (index < 0)
        {
            Log.Warning("Banner has no state for trigger " + trigger);
            return;
        }
        if (m_Current < 0 || m_Current == index) { Play(index); return; }
        for (int i = 0; i < m_QueueCount; i++) if (m_Queue[i] == index) return;
        m_Queue[m_QueueCount++] = index;
    }

    int IndexOf(string trigger)
    {
        if (states == null) return -1;
        for (int i = 0; i < states.Length; i++) if (states[i].trigger == trigger) return i;
        return -1;
    }

    void Play(int index)
    {
        if (m_Sequence.isActive) m_Sequence.Kill();
        m_Current = index;
        var s = states[index];
        if (s.panel == null) { Finished(); return; }
        s.panel.sceneObject.SetActive(true);
        // Restarting a panel already on show slides it back in from where it is, not from hiding.
        bool fresh = s.fade == null || s.fade.alpha <= 0f;
        if (fresh)
        {
            s.panel.anchoredPosition = s.hiddenPosition;
            if (s.fade != null) s.fade.alpha = 0f;
        }
        m_Sequence = world.tweens.Sequence();
        m_Sequence.Append(s.panel.TweenAnchorPos(s.shownPosition, s.inTime));
        if (s.fade != null) m_Sequence.Join(s.fade.TweenAlpha(1f, s.inTime));
        m_Sequence.AppendInterval(s.holdTime);
        m_Sequence.Append(s.panel.TweenAnchorPos(s.hiddenPosition, s.outTime).SetEase(Ease.InQuad));
        if (s.fade != null) m_Sequence.Join(s.fade.TweenAlpha(0f, s.outTime).SetEase(Ease.InQuad));
        m_Sequence.AppendCallback(m_OnFinished);
    }

    void Finished()
    {
        if (m_Current >= 0 && states[m_Current].panel != null) states[m_Current].panel.sceneObject.SetActive(false);
        m_Current = -1;
        if (m_QueueCount == 0) return;
        int next = m_Queue[0];
        for (int i = 1; i < m_QueueCount; i++) m_Queue[i - 1] = m_Queue[i];
        m_QueueCount--;
        Play(next);
    }

    void HideAll()
    {
        if (states == null) return;
        foreach (var s in states)
        {
            if (s.panel == null) continue;
            s.panel.anchoredPosition = s.hiddenPosition;
            if (s.fade != null) s.fade.alpha = 0f;
            s.panel.sceneObject.SetActive(false);
        }
    }
}
