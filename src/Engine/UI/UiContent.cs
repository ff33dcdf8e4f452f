using System.Runtime.CompilerServices;
using System.Text.Json;

namespace HordeRunner.Engine.UI;

/// <summary>Lets content name a sprite's shape: a plain one, the engine's icons or one the game registered.</summary>
internal static class UiContent
{
#pragma warning disable CA2255 // the engine registers its own readers when it loads
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() =>
        ContentReader.RegisterFactory(typeof(SpriteShape), static (json, ctx, where) =>
        {
            string name = json.ValueKind == JsonValueKind.String ? json.GetString() : json.GetRawText();
            if (!IconShapes.TryFind(name, out var shape)) ctx.Problem(where, $"unknown shape '{name}'");
            return shape;
        });
}
