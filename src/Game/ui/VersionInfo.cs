
namespace HordeRunner.Game.UI;

/// <summary>The version label. Tapping it a fourth time marks the tutorial as done: a quiet way
/// past the tutorial for testers and returning players.</summary>
public class VersionInfo : Component
{
    [Dependency] readonly PlayerData m_Profile;
    public int tutorial;

    const int k_TapsBeforeShortcut = 3;

    protected override void OnFirstFrame()
    {
        var label = GetComponent<Label>();
        if (label != null) label.SetKey("title.version", TextArg.Plain(GoogleServicesManager.installedVersion));
    }

    public void RemoveTutorial()
    {
        tutorial++;
        if (tutorial <= k_TapsBeforeShortcut) return;
        m_Profile.tutorialDone = true;
        m_Profile.Save();
    }
}
