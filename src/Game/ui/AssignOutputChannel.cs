
namespace HordeRunner.Game.UI;

/// <summary>Routes the object's sound emitter to a group of the music player's mixer by name.</summary>
public class AssignOutputChannel : Component
{
    [Dependency(optional = true)] readonly MusicPlayer m_Music;
    public string mixerGroup;

    protected override void OnCreate()
    {
        var source = GetComponent<AudioSource>();
        if (source == null)
        {
            Log.Error("That object don't have any audio source, can't change it's output", sceneObject);
            world.Destroy(this);
            return;
        }
        var player = m_Music;
        if (player == null || player.mixer == null) return;
        var groups = player.mixer.FindMatchingGroups(mixerGroup);
        if (groups.Length == 0)
        {
            Log.Error(string.Format("Could not find any group called {0}", mixerGroup));
            return;
        }
        for (int i = 0; i < groups.Length; i++)
        {
            if (groups[i].name != mixerGroup) continue;
            source.outputAudioMixerGroup = groups[i];
            return;
        }
    }
}
