using HordeRunner.Engine;

namespace HordeRunner.Runner;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "--ui-demo") return UiDemo.Run(args);
        var options = HostOptions.Parse(args, out var error);
        if (options == null) { Console.Error.WriteLine(error); return 2; }
        var world = new World();
        int frames = options.frames > 0 ? options.frames : (int)(options.seconds / GameTime.DefaultFixedStep);
        for (int i = 0; i < frames && !world.quitRequested; i++) world.Step(1f / 60f);
        return 0;
    }
}
