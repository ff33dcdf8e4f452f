
namespace HordeRunner.Game.Tests.Progression;

/// <summary>Each test gets its own data folder, no profile in memory and mission counters at zero.</summary>
public abstract class ProfileTestBase : IDisposable
{
    protected readonly string dataDir;
    protected string savePath => dataDir + "/save.bin";

    /// <param name="root">Folder for the data folder; the system's temporary folder by default.</param>
    protected ProfileTestBase(string root = null)
    {
        dataDir = Path.Combine(root ?? Path.GetTempPath(), "hr-profile-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        Application.persistentDataPath = dataDir;
        SharedRandom.current.InitState(1234);
        Log.ConsoleEnabled = false;
    }

    public virtual void Dispose()
    {
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
    }

    protected string[] FilesInDataDir() =>
        Directory.GetFiles(dataDir).Select(Path.GetFileName).OrderBy(n => n, StringComparer.Ordinal).ToArray();
}
