
namespace HordeRunner.Game.UI;

/// <summary>The version label. Tapping it a fourth time marks the tutorial as done: a quiet way
/// past the tutorial for testers and returning players.</summary>
public class VersionInfo : Component
{
    public int tutorial;

    const int k_TapsBeforeShortcut = 3;

    protected override void OnFirstFrame()
    {
        var label = GetComponent<Label>();
        if (label != null) label.text = "Version: " + GoogleServicesManager.installedVersion;
    }

    public void RemoveTutorial()
    {
        tutorial++;
        if (tutorial <= k_TapsBeforeShortcut) return;
        if (PlayerData.instance == null) PlayerData.Create();
        PlayerData.instance.tutorialDone = true;
        PlayerData.instance.Save();
    }
}
