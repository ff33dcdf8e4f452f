using System.Runtime.CompilerServices;

namespace HordeRunner.Engine.Audio;

/// <summary>Lets content name sounds and mixers of the audio library as "@name".</summary>
internal static class AudioContent
{
    // Registered when the engine loads, so any content read can name these without set-up code.
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        ContentFolder.RegisterResolver(typeof(AudioClip), key => AudioLibrary.shared.GetClip(key));
        // Mixer levels are settings: each world reading content gets its own mixer.
        ContentFolder.RegisterResolver(typeof(AudioMixer), key => AudioLibrary.shared.GetMixer(key, World.Current), perWorld: true);
    }
}
