using System.Collections;

namespace HordeRunner.Game.UI;

/// <summary>The one persistent music object: layered stems that play in sync, the base stem swapped
/// between menu, run and game over, extra layers faded in by the run's speed, and the stored volume
/// levels applied to the mixer at start-up.</summary>
[WorldService]
public class MusicPlayer : Component
{
    [Dependency] readonly PlayerData m_Profile;
    /// <summary>One layer of the music and the emitter that plays it.</summary>
    [Serializable]
    public class Stem
    {
        public AudioSource source;
        public AudioClip clip;
        /// <summary>Speed ratio from which the layer is heard; 0 or below: always.</summary>
        public float startingSpeedRatio;
    }

    public static MusicPlayer instance => FrontDoor.Live<MusicPlayer>();

    public AudioMixer mixer;
    public Stem[] stems;
    public float maxVolume = 0.1f;

    float m_MasterVolume;
    float m_MusicVolume;
    float m_MasterSFXVolume;
    bool m_Duplicate;

    public const float k_MinVolume = -80f;
    public const string k_MasterVolumeFloatName = "MasterVolume";
    public const string k_MusicVolumeFloatName = "MusicVolume";
    public const string k_MasterSFXVolumeFloatName = "MasterSFXVolume";
    /// <summary>The master level every start uses, whatever the profile holds.</summary>
    public const float k_StartMasterLevel = 0.8f;
    /// <summary>How fast a layer's volume moves, per second.</summary>
    public const float k_FadeSpeed = 0.5f;

    protected override void OnCreate()
    {
        if (instance != null && instance != this)
        {
            m_Duplicate = true;
            world.Destroy(sceneObject);
            return;
        }
        world.services.Set(this);
        Application.targetFrameRate = 30;
        AudioSystem.For(world).paused = false;
        world.KeepAcrossScenes(sceneObject);
    }

    protected override void OnDestroyed()
    {
        world.services.Clear(this);
    }

    protected override void OnFirstFrame()
    {
        if (m_Duplicate) return;
        var profile = m_Profile;
        if (mixer != null)
        {
            mixer.SetFloat(k_MasterVolumeFloatName, LevelToDb(k_StartMasterLevel));
            if (profile.musicVolume <= PlayerData.k_UnsetVolume)
            {
                mixer.GetFloat(k_MasterVolumeFloatName, out m_MasterVolume);
                mixer.GetFloat(k_MusicVolumeFloatName, out m_MusicVolume);
                mixer.GetFloat(k_MasterSFXVolumeFloatName, out m_MasterSFXVolume);
                profile.masterVolume = k_StartMasterLevel;
                profile.musicVolume = m_MusicVolume / 80f + 1f;
                profile.masterSFXVolume = m_MasterSFXVolume / 80f + 1f;
                profile.Save();
            }
            else
            {
                mixer.SetFloat(k_MusicVolumeFloatName, LevelToDb(profile.musicVolume));
                mixer.SetFloat(k_MasterSFXVolumeFloatName, LevelToDb(profile.masterSFXVolume));
            }
        }
        else Log.Warning("MusicPlayer has no mixer; the stored volumes are not applied");
        StartTask(RestartAllStems());
    }

    /// <summary>Mixer dB of a linear 0..1 level: 1 is 0 dB, 0 is silence (−80 dB).</summary>
    public static float LevelToDb(float level) => (1f - level) * k_MinVolume;

    public AudioClip GetStem(int index)
    {
        if (stems == null || index < 0 || index >= stems.Length) return null;
        return stems[index].clip;
    }

    public void SetStem(int index, AudioClip clip)
    {
        if (stems == null || index < 0 || index >= stems.Length)
        {
            Log.Error("Trying to set an undefined stem");
            return;
        }
        stems[index].clip = clip;
    }

    /// <summary>What each game state does on entering: put its theme in stem 0 and restart the
    /// music, unless stem 0 already holds it. True when the music was restarted.</summary>
    public bool SwapBaseStem(AudioClip theme)
    {
        if (GetStem(0) == theme) return false;
        SetStem(0, theme);
        // Runs on this persistent object, so a state's screen switching off does not cut it short.
        StartTask(RestartAllStems());
        return true;
    }

    /// <summary>Starts every stem from its beginning in the same frame (so they stay in sync), silent,
    /// then makes the always-audible ones heard.</summary>
    public IEnumerator RestartAllStems()
    {
        if (stems == null) yield break;
        for (int i = 0; i < stems.Length; i++)
        {
            var s = stems[i].source;
            if (s == null) continue;
            s.clip = stems[i].clip;
            s.volume = 0f;
            s.Stop();
            s.timeSamples = 0;
            if (s.clip != null && s.isActiveAndEnabled) s.Play();
        }
        yield return Wait.Seconds(0.05f);
        for (int i = 0; i < stems.Length; i++)
        {
            var s = stems[i].source;
            if (s == null) continue;
            s.volume = stems[i].startingSpeedRatio <= 0f ? maxVolume : 0f;
        }
    }

    /// <summary>Called by the run on every frame tick with how far the speed has risen from its
    /// minimum (0) to its maximum (1); layers fade towards heard or silent.</summary>
    public void UpdateVolumes(float currentSpeedRatio)
    {
        if (stems == null) return;
        float step = k_FadeSpeed * world.time.deltaTime;
        for (int i = 0; i < stems.Length; i++)
        {
            var s = stems[i].source;
            if (s == null) continue;
            float target = stems[i].startingSpeedRatio <= currentSpeedRatio ? maxVolume : 0f;
            s.volume = MathX.MoveTowards(s.volume, target, step);
        }
    }
}
