using System.Runtime.CompilerServices;

namespace HordeRunner.Engine.Animations;

/// <summary>Lets content name a controller file ("controller": "@runnerAnimator") or write one
/// inline, and name a clip's pose; its problems go to the content report like any other authoring mistake.</summary>
internal static class AnimationContent
{
#pragma warning disable CA2255 // the engine registers its own asset readers when it loads
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        ContentReader.RegisterFactory(typeof(AnimatorController), static (json, ctx, where) =>
        {
            void Report(string text) => ctx.Problem(where, text);
            var c = AnimatorControllerJson.Read(json, null, Report);
            c.Compile(Report);
            return c;
        });
        // A clip's pose is named like a state's: one the game registered, or the file says which it lacks.
        ContentReader.RegisterFactory(typeof(ProceduralPose), static (json, ctx, where) =>
        {
            string name = json.ValueKind == System.Text.Json.JsonValueKind.String ? json.GetString() : json.GetRawText();
            if (!PoseLibrary.TryFind(name, out var pose)) ctx.Problem(where, $"unknown pose '{name}'");
            return pose;
        });
    }
}
