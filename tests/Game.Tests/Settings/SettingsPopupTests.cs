
namespace HordeRunner.Game.Tests.Settings;

public sealed class SettingsPopupTests : IDisposable
{
    /// <summary>
    /// Created in Boot because each test picks its own levels; it stays null if Boot never ran,
    /// hence the null check in Dispose.
    /// </summary>
    SettingsKit m_Kit;

    public void Dispose() => m_Kit?.Dispose();

    SettingPopup Boot(float musicDb = 0f, float sfxDb = 0f)
    {
        m_Kit = new SettingsKit(musicDb, sfxDb);
        m_Kit.BootToTitle();
        return m_Kit.OpenSettings();
    }

    /// <summary>
    /// The last row has music at -40 dB, a level of 0.5: quiet but not silent, so its switch is
    /// still on.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, true, true)]
    [InlineData(-80f, 0f, false, true)]
    [InlineData(-40f, -80f, true, false)]
    public void First_open_shows_a_switch_on_unless_its_level_is_silent(float musicDb, float sfxDb, bool musicOn, bool sfxOn)
    {
        var popup = Boot(musicDb, sfxDb);
        Assert.True(popup.isOpen);
        Assert.Equal(musicOn, m_Kit.Toggle("MusicToggle").isOn);
        Assert.Equal(sfxOn, m_Kit.Toggle("SfxToggle").isOn);
        // The unset profile levels were filled from the mixer before anyone looked.
        Assert.Equal(musicDb / 80f + 1f, PlayerData.instance.musicVolume, 5);
        Assert.Equal(sfxDb / 80f + 1f, PlayerData.instance.masterSFXVolume, 5);
    }

    [Theory]
    [InlineData("MusicToggle", "MusicVolume")]
    [InlineData("SfxToggle", "MasterSFXVolume")]
    public void A_switch_silences_and_restores_its_level_and_saves_at_once(string toggle, string parameter)
    {
        // Both levels start at -20 dB, a profile level of 0.75, so that the restored value can be
        // told from the starting one.
        Boot(-20f, -20f);
        m_Kit.host.Click(SettingsKit.Panel + "/" + toggle);
        Assert.False(m_Kit.Toggle(toggle).isOn);
        Assert.Equal(-80f, m_Kit.Mixer(parameter));
        Assert.Equal(0f, Level(PlayerData.instance, parameter));
        Assert.Equal(0f, Level(m_Kit.Saved(), parameter));

        m_Kit.host.Click(SettingsKit.Panel + "/" + toggle);
        Assert.True(m_Kit.Toggle(toggle).isOn);
        // Switching back on goes to full volume, 0 dB and level 1, and not back to the earlier -20
        // dB.
        Assert.Equal(0f, m_Kit.Mixer(parameter));
        Assert.Equal(1f, Level(m_Kit.Saved(), parameter));
    }

    /// <summary>
    /// Any name other than MusicVolume yields the effects level, so a caller must handle
    /// MasterVolume itself.
    /// </summary>
    static float Level(PlayerData p, string parameter) => parameter == "MusicVolume" ? p.musicVolume : p.masterSFXVolume;

    /// <summary>
    /// The expected decibels are (value - 1) * 80: 0.25 gives -60. The last row passes 1.5, which
    /// is held to 1 and so gives 0 dB.
    /// </summary>
    [Theory]
    [InlineData("MasterVolume", 0.5f, -40f)]
    [InlineData("MusicVolume", 0.25f, -60f)]
    [InlineData("MasterSFXVolume", 1f, 0f)]
    [InlineData("MusicVolume", 1.5f, 0f)]
    public void Volume_handlers_set_the_mixer_and_profile_without_saving(string parameter, float value, float dB)
    {
        var popup = Boot();
        // Taken after the boot, which may write the file itself, so that only a save made by the
        // handler would show up.
        var before = File.ReadAllBytes(m_Kit.SavePath);
        if (parameter == "MasterVolume") popup.MasterVolumeChangeValue(value);
        else if (parameter == "MusicVolume") popup.MusicVolumeChangeValue(value);
        else popup.MasterSFXVolumeChangeValue(value);
        Assert.Equal(dB, m_Kit.Mixer(parameter), 4);
        var p = PlayerData.instance;
        float stored = parameter == "MasterVolume" ? p.masterVolume : Level(p, parameter);
        Assert.Equal(MathF.Min(value, 1f), stored);
        Assert.Equal(before, File.ReadAllBytes(m_Kit.SavePath));
    }

    [Fact]
    public void Sign_in_switch_follows_what_the_services_answer()
    {
        Boot();
        var games = m_Kit.host.games;
        var signIn = m_Kit.Toggle("SignInToggle");
        Assert.False(signIn.isOn);

        m_Kit.host.Click(SettingsKit.Panel + "/SignInToggle");
        // The switch turns on with the press, before any answer; the refusal on the next line
        // turns it off again.
        Assert.True(signIn.isOn);
        games.SignIn(false);
        Assert.False(signIn.isOn);

        m_Kit.host.Click(SettingsKit.Panel + "/SignInToggle");
        games.SignIn(true);
        Assert.True(signIn.isOn);
        Assert.True(GoogleServicesManager.instance.IsLogged);

        // Pressing while signed in signs the player out, in the services as well as on the switch.
        m_Kit.host.Click(SettingsKit.Panel + "/SignInToggle");
        Assert.False(signIn.isOn);
        Assert.False(games.isAuthenticated);
    }

    [Fact]
    public void A_closed_popup_hears_nothing_and_catches_up_when_opened()
    {
        Boot();
        var signIn = m_Kit.Toggle("SignInToggle");
        SceneController.instance.ClosePopup();
        m_Kit.host.Step();
        Assert.False(SceneController.instance.settingsPopup.isOpen);
        m_Kit.host.games.SignIn(true);
        // The sign-in succeeded, yet the closed pop-up still shows the old state; opening it again
        // is what refreshes the switch.
        Assert.False(signIn.isOn);
        m_Kit.OpenSettings();
        Assert.True(signIn.isOn);
    }
}
