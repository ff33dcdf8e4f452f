using HordeRunner.Game.Tests.Support;

namespace HordeRunner.Game.Tests.Settings;

/// <summary>The shipped game booted to its title screen, with the settings pop-up a call away.</summary>
public sealed class SettingsKit : IDisposable
{
    public const string Popup = "SceneController/PopupCanvas/SettingsPopup";
    public const string Panel = Popup + "/Panel";
    public const string Confirmation = "SceneController/PopupCanvas/DeleteConfirmation";

    public readonly GameTestHost host = new();
    public readonly AudioMixer mixer;

    /// <summary>
    /// Both levels are in decibels: 0 is full volume and -80 counts as silent.
    /// </summary>
    public SettingsKit(float musicDb = 0f, float sfxDb = 0f)
    {
        // The world's own mixer, set to known levels before the game reads them.
        mixer = AudioLibrary.shared.GetMixer("MainMixer", host.world);
        mixer.SetFloat("MasterVolume", 0f);
        mixer.SetFloat("MusicVolume", musicDb);
        mixer.SetFloat("MasterSFXVolume", sfxDb);
    }

    public void BootToTitle()
    {
        host.world.scenes.LoadSceneNow("Boot");
        // The scene name alone is not enough: the controller must exist and the loader canvas must
        // be down before a test starts clicking.
        host.StepUntil(() => host.world.scenes.activeSceneName == "Start" && SceneController.instance != null
            && !SceneController.instance.loaderCanvas.activeSelf, 10, "the title");
    }

    public SettingPopup OpenSettings()
    {
        SceneController.instance.OpenSettingsPopup();
        host.Step();
        return SceneController.instance.settingsPopup;
    }

    public ToggleBtn Toggle(string name) => host.world.Find("SceneController").Find("PopupCanvas/SettingsPopup/Panel/" + name).GetComponent<ToggleBtn>();

    /// <summary>
    /// Fails the test if the mixer has no parameter of that name, instead of returning a misleading
    /// 0.
    /// </summary>
    public float Mixer(string name)
    {
        Assert.True(mixer.GetFloat(name, out var dB));
        return dB;
    }

    public string SavePath => Path.Combine(host.dataDir, "save.bin");
    /// <summary>
    /// Reads the file again on each call, so it shows what was saved and not what is only in
    /// memory.
    /// </summary>
    public PlayerData Saved() => PlayerData.ReadFile(SavePath, out _);

    public void Dispose() => host.Dispose();
}
