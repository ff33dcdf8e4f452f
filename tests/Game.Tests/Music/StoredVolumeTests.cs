
namespace HordeRunner.Game.Tests.Music;

/// <summary>Start-up volumes: master is always 0.8, a first start copies the mixer's levels into the
/// profile and saves them, later starts put the profile's levels on the mixer.</summary>
public sealed class StoredVolumeTests : IDisposable
{
    readonly MusicKit m_Kit = new();

    public void Dispose() => m_Kit.Dispose();

    float Mixer(string name)
    {
        Assert.True(m_Kit.mixer.GetFloat(name, out var dB));
        return dB;
    }

    PlayerData Saved() => PlayerData.ReadFile(Path.Combine(m_Kit.host.dataDir, "save.bin"), out _);

    [Fact]
    public void A_first_start_stores_the_mixer_levels_and_master_at_eight_tenths()
    {
        m_Kit.mixer.SetFloat("MasterVolume", -3f);
        m_Kit.mixer.SetFloat("MusicVolume", -20f);
        m_Kit.mixer.SetFloat("MasterSFXVolume", -8f);
        m_Kit.Create("Music", 0f);
        m_Kit.host.Step();

        var profile = PlayerData.instance;
        Assert.Equal(0.8f, profile.masterVolume);
        Assert.Equal(0.75f, profile.musicVolume, 5);
        Assert.Equal(0.9f, profile.masterSFXVolume, 5);
        Assert.Equal(-15.999999f, Mixer("MasterVolume"), 5);
        // The mixer itself is left as it was, apart from the master.
        Assert.Equal(-20f, Mixer("MusicVolume"));
        var saved = Saved();
        Assert.Equal(0.75f, saved.musicVolume, 5);
        Assert.Equal(0.9f, saved.masterSFXVolume, 5);
        Assert.Equal(0.8f, saved.masterVolume);
    }

    [Theory]
    [InlineData(1f, 1f, 0f, 0f)]
    [InlineData(0.5f, 0.25f, -40f, -60f)]
    [InlineData(0f, 0.75f, -80f, -20f)]
    public void Stored_levels_go_to_the_mixer_and_master_stays_at_eight_tenths(float music, float sfx, float musicDb, float sfxDb)
    {
        PlayerData.Create();
        var profile = PlayerData.instance;
        profile.masterVolume = 0.2f;
        profile.musicVolume = music;
        profile.masterSFXVolume = sfx;
        profile.Save();
        m_Kit.Create("Music", 0f);
        m_Kit.host.Step();

        Assert.Equal(musicDb, Mixer("MusicVolume"), 4);
        Assert.Equal(sfxDb, Mixer("MasterSFXVolume"), 4);
        Assert.Equal((1f - 0.8f) * -80f, Mixer("MasterVolume"));
        Assert.Equal(music, PlayerData.instance.musicVolume);
        // The profile's own master level is not rewritten by a normal start.
        Assert.Equal(0.2f, PlayerData.instance.masterVolume);
    }
}
