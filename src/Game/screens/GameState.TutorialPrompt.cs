namespace HordeRunner.Game.Screens;

/// <summary>The tutorial's prompt at the top of the screen: the move named for the obstacle in front,
/// the free side's arrow, and a line under it (the hint, or what went wrong).</summary>
public partial class GameState
{
    static readonly Color k_HintColour = Color.FromHex("#f4f1e8"), k_WrongColour = Color.FromHex("#ff7a6b");
    string m_PromptLine;

    SceneObject PromptPanel(int level) => level switch
    {
        0 => sideSlideTuto,
        1 => upSlideTuto,
        2 => downSlideTuto,
        3 => downSlideZombieTuto,
        _ => null,
    };

    /// <summary>Shows or hides the current step's prompt; <paramref name="obstacle"/> (the one ahead,
    /// when known) decides the side a lane step names.</summary>
    void ShowPrompt(bool show, Collider obstacle)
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
        SetPromptLine(m_PromptLine ?? TutorialPrompts.Hint(level), m_PromptLine != null);
        m_PromptLine = null;
        panel.SetActive(true);
    }

    void SetPromptLine(string key, bool wrong)
    {
        var c = character;
        var panel = PromptPanel(c != null ? c.currentTutorialLevel : -1);
        var line = panel?.Find("Hint")?.GetComponent<Label>();
        if (line == null) return;
        line.SetKey(key);
        line.color = wrong ? k_WrongColour : k_HintColour;
    }
}
