namespace HordeRunner.Game.Screens.RunScreen;

/// <summary>The tutorial's prompt at the top of the screen: the move named for the obstacle in front,
/// the free side's arrow, and a line under it (the hint, or what went wrong).</summary>
public sealed class TutorialPromptPanel : RunScreenPart
{
    // Read from their hex as the panel is made, not on the first prompt mid-run.
    readonly Color k_HintColour = Color.FromHex("#f4f1e8"), k_WrongColour = Color.FromHex("#ff7a6b");
    string m_PromptLine;
    bool m_Previewing;

    /// <summary>The prompt is up for an obstacle ahead (shown before the run holds for it).</summary>
    public bool previewing => m_Previewing;

    public void ForgetShown() => m_Previewing = false;

    /// <summary>The next prompt's line says this instead of the step's hint.</summary>
    public void SayNext(string key) => m_PromptLine = key;

    SceneObject PromptPanel(int level) => level switch
    {
        0 => screen.sideSlideTuto,
        1 => screen.upSlideTuto,
        2 => screen.downSlideTuto,
        3 => screen.downSlideZombieTuto,
        _ => null,
    };

    /// <summary>Shows or hides the current step's prompt; <paramref name="obstacle"/> (the one ahead,
    /// when known) decides the side a lane step names.</summary>
    public void Show(bool show, Collider obstacle)
    {
        var c = character;
        int level = c != null ? c.currentTutorialLevel : -1;
        var panel = PromptPanel(level);
        m_Previewing = show;
        if (panel == null) return;
        if (!show)
        {
            panel.SetActive(false);
            return;
        }
        int side = 0;
        if (level == 0 && obstacle != null)
            side = TutorialPrompts.FreeSide(obstacle.bounds, c.transform.position, c.transform.right, c.currentLane, trackManager.laneOffset);
        // A stopped run with the runner already in the free lane keeps the side it was shown.
        if (level == 0 && (side != 0 || !panel.activeSelf)) c.tutorialFreeSide = side;
        side = level == 0 ? c.tutorialFreeSide : 0;

        panel.Find("Text")?.GetComponent<Label>()?.SetKey(TutorialPrompts.Move(level, side));
        if (level == 0)
        {
            panel.Find("Arrow0")?.SetActive(side <= 0);
            panel.Find("Arrow1")?.SetActive(side >= 0);
        }
        SetLine(m_PromptLine ?? TutorialPrompts.Hint(level), m_PromptLine != null);
        m_PromptLine = null;
        panel.SetActive(true);
    }

    public void SetLine(string key, bool wrong)
    {
        var c = character;
        var panel = PromptPanel(c != null ? c.currentTutorialLevel : -1);
        var line = panel?.Find("Hint")?.GetComponent<Label>();
        if (line == null) return;
        line.SetKey(key);
        line.color = wrong ? k_WrongColour : k_HintColour;
    }

    /// <summary>The five tutorial panels go away, and with them any prompt and its held line.</summary>
    public void HideAll()
    {
        m_Previewing = false;
        m_PromptLine = null;
        if (character != null) character.tutorialPromptHolding = false;
        screen.sideSlideTuto?.SetActive(false);
        screen.upSlideTuto?.SetActive(false);
        screen.downSlideTuto?.SetActive(false);
        screen.downSlideZombieTuto?.SetActive(false);
        screen.finishTuto?.SetActive(false);
    }
}
