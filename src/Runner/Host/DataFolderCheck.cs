namespace HordeRunner.Runner;

/// <summary>Whether the data folder can be used at start: made when missing, listed, and written to. A
/// folder that cannot be made or read stops the game (exit 1); one that cannot be written is played
/// from, and the player is told that nothing will be kept.</summary>
public static class DataFolderCheck
{
    /// <summary>Null when the folder can be used at all, else why not. <paramref name="unwritable"/> says
    /// why nothing can be written there (null when something can).</summary>
    public static string Check(string folder, out string unwritable)
    {
        unwritable = null;
        try
        {
            Directory.CreateDirectory(folder);
            _ = Directory.EnumerateFileSystemEntries(folder).Any();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
        var probe = Path.Combine(folder, $".write-check-{Environment.ProcessId}");
        try
        {
            using (var f = new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
                f.WriteByte(1);
                f.Flush(flushToDisk: true);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The message names the probe file; the player needs only why.
            int named = e.Message.IndexOf(" : '", StringComparison.Ordinal);
            unwritable = named > 0 ? e.Message[..named] : e.Message;
            try { File.Delete(probe); } catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
        }
        return null;
    }
}
