
namespace HordeRunner.Game.Progression;

/// <summary>One mission row of the missions popup.</summary>
public class MissionEntry : Component
{
    public Label titleText;
    public Label descText;
    public Label rewardText;
    public Label progressText;
    public Button claimButton;
    public SceneObject addIcon;
    public Image background;
    public Sprite defaultSprite;
    public Sprite completedSprite;
    /// <summary>Colours that go with the two pictures.</summary>
    public Color defaultColor = Color.White;
    public Color completedColor = Color.White;

    public void FillWithMission(MissionBase m, MissionUI owner)
    {
        titleText?.SetKey(m.TitleKey, m.TitleArg);
        descText?.SetKey(m.TitleKey, m.TitleArg);
        rewardText?.SetKey("missions.reward", m.reward);

        claimButton?.onClick.RemoveAllListeners();
        if (m.progress / m.max >= 1)
        {
            addIcon?.SetActive(false);
            if (claimButton != null)
            {
                claimButton.interactable = true;
                claimButton.onClick.AddListener(() => owner.Claim(m));
            }
            progressText?.sceneObject.SetActive(false);
            SetBackground(completedSprite, completedColor);
        }
        else
        {
            if (claimButton != null) claimButton.interactable = false;
            addIcon?.SetActive(false);
            if (progressText != null)
            {
                progressText.sceneObject.SetActive(true);
                progressText.SetKey("missions.progress", (long)m.progress, (long)m.max);
            }
            SetBackground(defaultSprite, defaultColor);
        }
    }

    void SetBackground(Sprite sprite, Color color)
    {
        if (background == null) return;
        background.sprite = sprite;
        background.color = color;
    }
}
