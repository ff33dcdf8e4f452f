using System.Diagnostics;

namespace HordeRunner.Game.App;

/// <summary>Button action that opens the maker's web page in the system browser.</summary>
public class OpenURL : Component
{
    public string websiteAddress = "";

    /// <summary>Who actually opens an address; the host may replace it (tests record instead).</summary>
    public static Action<Uri> opener { get => FrontDoor.State<Opener>().open; set => FrontDoor.State<Opener>().open = value; }
    sealed class Opener { public Action<Uri> open = OpenWithSystem; }

    public void OpenURLOnClick()
    {
        // Only web pages: an address from content must never become a file or a command to run.
        if (!Uri.TryCreate(websiteAddress, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning($"Not opening '{websiteAddress}': only http and https addresses are opened.");
            return;
        }
        opener(uri);
    }

    static void OpenWithSystem(Uri uri)
    {
        string tool = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        try
        {
            // The address goes as one argument, never through a shell.
            var psi = new ProcessStartInfo(tool) { UseShellExecute = false };
            psi.ArgumentList.Add(uri.AbsoluteUri);
            Process.Start(psi)?.Dispose();
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning($"Could not open {uri.AbsoluteUri}: {e.Message}");
        }
    }
}
