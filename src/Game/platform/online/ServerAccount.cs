using System.Text.Json;

namespace HordeRunner.Game.Platform.Online;

/// <summary>The anonymous player this data folder is on one server: its id and secret token, kept in
/// <c>server-account.json</c>, readable by the user alone. A file for another server is left alone
/// and a new account made.</summary>
public sealed record ServerAccount(string server, long playerId, string token, string name)
{
    public const string FileName = "server-account.json";

    public static ServerAccount Load(string dataFolder, string server)
    {
        var path = Path.Combine(dataFolder, FileName);
        if (!File.Exists(path)) return null;
        try
        {
            var a = JsonSerializer.Deserialize<ServerAccount>(File.ReadAllText(path));
            if (a?.token == null || a.playerId <= 0) throw new JsonException("no player in it");
            return a.server == server ? a : null;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            var aside = DamagedFile.MoveAside(path);
            Log.Warning($"Server account file {path} is unreadable ({e.Message}); a new account will be made" + (aside != null ? "; the original is kept as " + aside : "") + ".");
            return null;
        }
    }

    public void Save(string dataFolder)
    {
        var path = Path.Combine(dataFolder, FileName);
        var tmp = path + ".tmp";
        var unix = OperatingSystem.IsWindows() ? (UnixFileMode?)null : UnixFileMode.UserRead | UnixFileMode.UserWrite;
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
        if (unix.HasValue) options.UnixCreateMode = unix.Value;
        using (var f = new FileStream(tmp, options))
        {
            JsonSerializer.Serialize(f, this);
            f.Flush(true);
        }
        if (unix.HasValue) File.SetUnixFileMode(tmp, unix.Value);
        File.Move(tmp, path, overwrite: true);
    }
}
