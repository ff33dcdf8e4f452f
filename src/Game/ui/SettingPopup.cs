
namespace HordeRunner.Game.UI;

/// <summary>The settings pop-up: music and sound-effect switches, the game-services sign-in switch,
/// volume handlers for sliders, and the data reset behind a confirmation.</summary>
public class SettingPopup : Component
{
    [Dependency(optional = true)] readonly GoogleServicesManager m_GameServices;
    [Dependency(optional = true)] readonly MusicPlayer m_Music;
    [Dependency] readonly PlayerData m_Profile;
    [Dependency] readonly SignInEvents m_SignIn;
    public AudioMixer mixer;
    public ToggleBtn musicToggleBtn;
    public ToggleBtn sfxToggleBtn;
    public ToggleBtn signInToggleBtn;
    public bool isOpen;
    public LoadoutState loadoutState;
    public DataDeleteConfirmation confirmationPopup;

    /// <summary>
    /// Decibels, not the 0 to 1 levels the profile stores. They start at 0, and without a mixer
    /// UpdateUI works from whatever they last held.
    /// </summary>
    float m_MasterVolume;
    float m_MusicVolume;
    float m_MasterSFXVolume;

    /// <summary>
    /// OnCreate must fill these before OnEnable uses them; OnDisable passes the same objects so
    /// that each removal matches its subscription.
    /// </summary>
    Action<bool> m_OnMusic, m_OnSfx, m_OnSignIn;
    Action m_OnSignInAnswer;

    public float masterVolumeDb => m_MasterVolume;
    public float musicVolumeDb => m_MusicVolume;
    public float masterSFXVolumeDb => m_MasterSFXVolume;

    protected override void OnCreate()
    {
        // Made once so subscribing on every opening allocates nothing new.
        m_OnMusic = MusicToggled;
        m_OnSfx = SfxToggled;
        m_OnSignIn = SignInToggled;
        m_OnSignInAnswer = RefreshSignIn;
    }

    protected override void OnEnable()
    {
        if (mixer == null) mixer = m_Music?.mixer;
        isOpen = true;
        musicToggleBtn?.valueChanged.AddListener(m_OnMusic);
        sfxToggleBtn?.valueChanged.AddListener(m_OnSfx);
        signInToggleBtn?.valueChanged.AddListener(m_OnSignIn);
        m_SignIn.loggedIn += m_OnSignInAnswer;
        m_SignIn.cannotLog += m_OnSignInAnswer;
        UpdateUI();
    }

    protected override void OnDisable()
    {
        isOpen = false;
        musicToggleBtn?.valueChanged.RemoveListener(m_OnMusic);
        sfxToggleBtn?.valueChanged.RemoveListener(m_OnSfx);
        signInToggleBtn?.valueChanged.RemoveListener(m_OnSignIn);
        m_SignIn.loggedIn -= m_OnSignInAnswer;
        m_SignIn.cannotLog -= m_OnSignInAnswer;
    }

    public void Open()
    {
        // A reset question left open from an earlier visit must not come back with the settings.
        confirmationPopup?.Close();
        sceneObject.SetActive(true);
    }

    public void Close()
    {
        confirmationPopup?.Close();
        sceneObject.SetActive(false);
    }

    public void UpdateUI()
    {
        if (mixer != null)
        {
            mixer.GetFloat(MusicPlayer.k_MusicVolumeFloatName, out m_MusicVolume);
            mixer.GetFloat(MusicPlayer.k_MasterSFXVolumeFloatName, out m_MasterSFXVolume);
        }
        // A switch shows off only at exactly -80 dB: -80 / 80 + 1 is 0, while -20 gives 0.75 and
        // shows on. Passing false stops SetValue raising valueChanged, which would run the
        // handlers and save the profile merely because the pop-up opened.
        musicToggleBtn?.SetValue(m_MusicVolume / 80f + 1f != 0f, false);
        sfxToggleBtn?.SetValue(m_MasterSFXVolume / 80f + 1f != 0f, false);
        RefreshSignIn();
    }

    bool SignedIn => m_GameServices != null && m_GameServices.IsLogged;

    void RefreshSignIn() => signInToggleBtn?.SetValue(SignedIn, false);

    /// <summary>
    /// Switching back on sets full level, not the level a slider had chosen before.
    /// </summary>
    void MusicToggled(bool on)
    {
        float v = on ? 1f : 0f;
        m_MusicVolume = MusicPlayer.LevelToDb(v);
        mixer?.SetFloat(MusicPlayer.k_MusicVolumeFloatName, m_MusicVolume);
        Profile.musicVolume = v;
        Profile.Save();
    }

    void SfxToggled(bool on)
    {
        float v = on ? 1f : 0f;
        m_MasterSFXVolume = MusicPlayer.LevelToDb(v);
        mixer?.SetFloat(MusicPlayer.k_MasterSFXVolumeFloatName, m_MasterSFXVolume);
        Profile.masterSFXVolume = v;
        Profile.Save();
    }

    void SignInToggled(bool on)
    {
        Log.Info(on ? "Sign-in switch turned on" : "Sign-in switch turned off");
        var services = m_GameServices;
        // Nobody will answer without a services front, so the switch goes straight back.
        if (services == null || GoogleServicesManager.platform == null) { RefreshSignIn(); return; }
        if (on) services.LogIn();
        else services.LogOut();
    }

    PlayerData Profile => m_Profile;

    /// <summary>
    /// The level is clamped before conversion, so 1.2 is applied and stored as 1. Unlike the switch
    /// handlers, the slider handlers set the profile field without calling Save.
    /// </summary>
    public void MasterVolumeChangeValue(float value)
    {
        value = MathX.Clamp(value, 0f, 1f);
        m_MasterVolume = MusicPlayer.LevelToDb(value);
        mixer?.SetFloat(MusicPlayer.k_MasterVolumeFloatName, m_MasterVolume);
        Profile.masterVolume = value;
    }

    public void MusicVolumeChangeValue(float value)
    {
        value = MathX.Clamp(value, 0f, 1f);
        m_MusicVolume = MusicPlayer.LevelToDb(value);
        mixer?.SetFloat(MusicPlayer.k_MusicVolumeFloatName, m_MusicVolume);
        Profile.musicVolume = value;
    }

    public void MasterSFXVolumeChangeValue(float value)
    {
        value = MathX.Clamp(value, 0f, 1f);
        m_MasterSFXVolume = MusicPlayer.LevelToDb(value);
        mixer?.SetFloat(MusicPlayer.k_MasterSFXVolumeFloatName, m_MasterSFXVolume);
        Profile.masterSFXVolume = value;
    }

    public void DeleteData() => confirmationPopup?.Open();
}
