using System.Security.Cryptography;
using System.Text;
using HordeRunner.Engine.Audio;

namespace HordeRunner.Engine;

public sealed partial class AudioLibrary
{
    /// <summary>Folder of rendered clips kept between runs, keyed by the recipe's text and the engine
    /// build, so a changed recipe or synthesiser never plays a stale sound. Null: no cache.</summary>
    public string cacheFolder { get; set; }

    static readonly string s_Build = typeof(AudioLibrary).Assembly.ManifestModule.ModuleVersionId.ToString("N");

    string[] CachePaths(object recipe)
    {
        if (cacheFolder == null || !m_Texts.TryGetValue(recipe, out var text)) return null;
        var hash = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(s_Build + "\n" + text)), 0, 8).ToLowerInvariant();
        string[] names = recipe switch
        {
            SoundRecipe s => new[] { s.name },
            MusicRecipe m => m.stems.Select(m.ClipName).ToArray(),
            _ => Array.Empty<string>(),
        };
        return names.Select(n => Path.Combine(cacheFolder, n + "-" + hash + ".wav")).ToArray();
    }

    AudioClip[] ReadCache(object recipe)
    {
        var paths = CachePaths(recipe);
        if (paths == null || paths.Length == 0) return null;
        try
        {
            var clips = new AudioClip[paths.Length];
            for (int i = 0; i < paths.Length; i++)
            {
                if (!File.Exists(paths[i])) return null;
                var name = Path.GetFileNameWithoutExtension(paths[i]);
                clips[i] = WavFile.Load(paths[i], name[..name.LastIndexOf('-')]);
            }
            return clips;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Log.Debug("Audio cache unreadable, rendering again: " + e.Message);
            return null;
        }
    }

    void WriteCache(object recipe, AudioClip[] clips)
    {
        var paths = CachePaths(recipe);
        if (paths == null || paths.Length != clips.Length) return;
        try
        {
            Directory.CreateDirectory(cacheFolder);
            for (int i = 0; i < clips.Length; i++)
            {
                // Write beside, then move over: a crash never leaves a half file under the real name.
                var tmp = paths[i] + "." + Environment.ProcessId + ".tmp";
                File.WriteAllBytes(tmp, WavFile.Encode(clips[i], asFloat: true));
                File.Move(tmp, paths[i], overwrite: true);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Debug("Audio cache not written: " + e.Message);
        }
    }
}
