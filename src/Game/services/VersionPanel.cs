
namespace HordeRunner.Game.Services;

/// <summary>The new-version panel: shows the remote version notes and the new version number, and
/// closes on its buttons.</summary>
public sealed class VersionPanel : Component
{
    [Dependency(optional = true)] readonly GoogleServicesManager m_GameServices;
    public Label notes;
    public Label versionLabel;
    /// <summary>String-table key of the notes shown when the remote configuration gives none (its own notes are shown as they come).</summary>
    public string fallbackNotes = "version.body";

    /// <summary>Labels do not wrap by themselves; long notes are broken at spaces near this many characters.</summary>
    public int lineLength = 44;

    string m_ShownNotes, m_ShownVersion;
    int m_ShownLanguage;

    GoogleServicesManager front => GetComponentInParent<GoogleServicesManager>() ?? m_GameServices;

    protected override void OnEnable() => Refresh();

    // A later fetch may bring new notes while the panel is open; the strings are compared by reference.
    protected override void FrameTick()
    {
        var f = front;
        if (f != null && (!ReferenceEquals(f.popupVersionLogText, m_ShownNotes) || !ReferenceEquals(f.Version, m_ShownVersion))) Refresh();
        // The wrapped fallback is a plain text: written again in a new language.
        else if (m_ShownLanguage != Localization.current.version) Refresh();
    }

    public void Refresh()
    {
        var f = front;
        m_ShownNotes = f?.popupVersionLogText;
        m_ShownVersion = f?.Version;
        m_ShownLanguage = Localization.current.version;
        if (notes != null) notes.text = Wrap(string.IsNullOrWhiteSpace(m_ShownNotes) ? Localization.current.Get(fallbackNotes) : m_ShownNotes, lineLength);
        if (versionLabel != null)
        {
            if (string.IsNullOrWhiteSpace(m_ShownVersion)) versionLabel.SetKey("version.current", TextArg.Plain(GoogleServicesManager.installedVersion));
            else versionLabel.SetKey("version.newer", TextArg.Plain(m_ShownVersion.Trim()), TextArg.Plain(GoogleServicesManager.installedVersion));
        }
    }

    /// <summary>Breaks lines longer than <paramref name="width"/> at the last space before it; kept line breaks stay.</summary>
    public static string Wrap(string text, int width)
    {
        if (width <= 0 || text.Length <= width) return text;
        var sb = new System.Text.StringBuilder(text.Length + 8);
        int lineStart = 0, lastSpace = -1;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '\n') { lineStart = sb.Length + 1; lastSpace = -1; }
            else if (c == ' ') lastSpace = sb.Length;
            sb.Append(c);
            if (sb.Length - lineStart > width && lastSpace >= lineStart)
            {
                sb[lastSpace] = '\n';
                lineStart = lastSpace + 1;
                lastSpace = -1;
            }
        }
        return sb.ToString();
    }

    /// <summary>The close and later buttons.</summary>
    public void Close() => sceneObject.SetActive(false);
}
