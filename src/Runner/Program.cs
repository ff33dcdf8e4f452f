
namespace HordeRunner.Runner;

public static class Program
{
    public static int Main(string[] args)
    {
        StartupClock.Start();
        // A developer's check of the interface widgets alone.
        if (args.Length > 0 && args[0] == "--ui-demo") return Raylib.UiDemo.Run(args);
        if (args.Length > 0 && args[0] == "profile") return ProfileCommand.Run(args[1..]);
        // The server's replay check, timed, for the benchmark.
        if (args.Length > 0 && args[0] == "verify") return VerifyCommand.Run(args[1..], Console.Out, Console.Error);
        // A developer's check of the 3D renderer alone.
        if (args.Length > 0 && args[0] == "--render-demo") return Raylib.RenderDemo.Run(args[1..]);

        var options = HostOptions.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(HostOptions.Usage);
            return 2;
        }
        return options.replayFile != null ? ReplayHost.Run(options) : GameHost.Run(options);
    }
}
