using System.Runtime.CompilerServices;

namespace HordeRunner.Game.App;

/// <summary>What the game tells the engine before any of its code runs: its layer names, poses and icons.
/// Content is read by name (a "pose", a layer, an icon "shape"), so both must exist before the first file.</summary>
internal static class GameModule
{
#pragma warning disable CA2255 // the game registers its own vocabulary when its assembly loads
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        GameLayers.NameAll();
        CharacterPoses.Register();
        ZombiePoses.Register();
        GameIcons.Register();
        // A component that declares the profile gets it made (read from save.bin) if it is the first to need it.
        WorldServices.Provide(static world => { PlayerData.Create(); return world.services.Get<PlayerData>(); });
    }
}
