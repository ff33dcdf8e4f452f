using System.Globalization;

namespace HordeRunner.Game.Platform.Local;

/// <summary>A service file (or a folder in its place) that cannot be used is renamed out of the way, so
/// the service starts empty and nothing overwrites what was there.</summary>
internal static class DamagedFile
{
    /// <summary>Renames <paramref name="path"/> to <c>path.damaged-TIME</c>; returns the new name, or null when it could not.</summary>
    public static string MoveAside(string path)
    {
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string aside = path + ".damaged-" + stamp;
        for (int i = 1; File.Exists(aside) || Directory.Exists(aside); i++) aside = path + ".damaged-" + stamp + "-" + i;
        try
        {
            if (Directory.Exists(path)) Directory.Move(path, aside);
            else if (File.Exists(path)) File.Move(path, aside);
            else return null;
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Cannot move " + path + " aside: " + e.Message);
            return null;
        }
    }
}
