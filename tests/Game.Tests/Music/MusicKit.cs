using HordeRunner.Game.Tests.Support;

namespace HordeRunner.Game.Tests.Music;

/// <summary>A music player built in code over a headless world, with stems of known clips, a fresh
/// mixer and a fresh profile, so each test sees exactly what the player did.</summary>
public sealed class MusicKit : IDisposable
{
    public readonly GameTestHost host = new();
    public readonly AudioMixer mixer = AudioMixer.CreateStandard("TestMixer");
    public World world => host.world;

    /// <summary>Silent clips of one length (a few seconds), each with its own name.</summary>
    public static AudioClip Clip(string name, float seconds = 4f) => new(name, new float[(int)(seconds * AudioClip.SampleRate)]);

    /// <summary>A player whose stems are heard from these ratios; its first frame has not run yet.</summary>
    public MusicPlayer Create(string name, params float[] startingRatios)
    {
        var so = world.CreateObject(name);
        var player = so.AddComponent<MusicPlayer>();
        player.mixer = mixer;
        player.stems = new MusicPlayer.Stem[startingRatios.Length];
        for (int i = 0; i < startingRatios.Length; i++)
        {
            var stem = world.CreateObject("Stem" + i, so.transform);
            var source = stem.AddComponent<AudioSource>();
            source.loop = true;
            player.stems[i] = new MusicPlayer.Stem { source = source, clip = Clip(name + "_stem" + i), startingSpeedRatio = startingRatios[i] };
        }
        return player;
    }

    public void Dispose()
    {
        host.Dispose();
    }
}
