using System.Runtime.CompilerServices;

namespace HordeRunner.Engine;

/// <summary>Lets content name sounds and mixers of the audio library as "@name".</summary>
internal static class AudioContent
{
    [ModuleInitializer]
    internal static void Register()
    {
        Content.RegisterResolver(typeof(AudioClip), key => AudioLibrary.shared.GetClip(key));
        Content.RegisterResolver(typeof(AudioMixer), key => AudioLibrary.shared.GetMixer(key));
    }
}
