using HordeRunner.Engine;

namespace HordeRunner.Game;

/// <summary>The new-version panel: shows the remote version notes and the new version number, and
/// closes on its buttons.</summary>
public sealed class VersionPanel : Component
{
    public Label notes;
    public Label versionLabel;
    /// <summary>Shown when the remote configuration gives no notes.</summary>
    public string fallbackNotes = "A newer Horde Runner is out. Update to get the latest runs.";

    string m_ShownNotes, m_ShownVersion;

    GoogleServicesManager front => GetComponentInParent<GoogleServicesManager>() ?? GoogleServicesManager.instance;

    protected override void OnEnable() => Refresh();

    // A later fetch may bring new notes while the panel is open; the strings are compared by reference.
    protected override void FrameTick()
    {
        var f = front;
        if (f != null && (!ReferenceEquals(f.popupVersionLogText, m_ShownNotes) || !ReferenceEquals(f.Version, m_ShownVersion))) Refresh();
    }

    public void Refresh()
    {
        var f = front;
        m_ShownNotes = f?.popupVersionLogText;
        m_ShownVersion = f?.Version;
        if (notes != null) notes.text = string.IsNullOrWhiteSpace(m_ShownNotes) ? fallbackNotes : m_ShownNotes;
        if (versionLabel != null)
            versionLabel.text = string.IsNullOrWhiteSpace(m_ShownVersion)
                ? "You have version " + GoogleServicesManager.installedVersion
                : "Version " + m_ShownVersion.Trim() + " is out (you have " + GoogleServicesManager.installedVersion + ")";
    }

    /// <summary>The close and later buttons.</summary>
    public void Close() => sceneObject.SetActive(false);
}
