/*
 * Picks one benchmark by the first command-line argument, hands it the remaining arguments and
 * returns its result as the process exit code.
 */
namespace Bench;

static class Program
{
    /// <summary>
    /// Help text only: the switch below does not read it, so a new case needs its name added here
    /// by hand.
    /// </summary>
    const string Commands =
        "commands: frame, physics, vehicles, scenes [--frames N], drive, lift, startup, firstframes, render [--scene NAME] [--frames N], bare [--frames N] [--rounds N], soak [SECONDS], " +
        "fuzz [SECONDS] [--seed SEED] [script|config|settings], missions, flight [--frames N], bikes, music [--wav DIR]";

    /// <summary>
    /// An empty command line prints the list and returns 0, while an unknown name prints the same
    /// list and returns 2. The slice args[1..] is reached only after a name matched, so there is at
    /// least one argument to drop.
    /// </summary>
    static int Main(string[] args)
    {
        switch (args.Length > 0 ? args[0] : "")
        {
            case "frame":
                return Frame.FrameBench.Run(args[1..]);
            // The only case that passes no arguments on; anything after the name is ignored.
            case "physics":
                return Physics.PhysicsBench.Run();
            case "vehicles":
                return Vehicles.VehicleBench.Run(args[1..]);
            case "scenes":
                return Scenes.SceneBench.Run(args[1..]);
            case "render":
                return Scenes.RenderBench.Run(args[1..]);
            case "bare":
                return Bare.BareBench.Run(args[1..]);
            case "drive":
                return Scenes.DriveBench.Run(args[1..]);
            case "lift":
                return Scenes.LiftBench.Run(args[1..]);
            case "startup":
                return Scenes.StartupBench.Run(args[1..]);
            case "firstframes":
                return Scenes.FirstFramesBench.Run(args[1..]);
            case "missions":
                return Scenes.MissionBench.Run(args[1..]);
            case "flight":
                return Flight.FlightBench.Run(args[1..]);
            case "bikes":
                return Bikes.BikeBench.Run(args[1..]);
            case "soak":
                return Scenes.SoakBench.Run(args[1..]);
            case "music":
                return Music.MusicBench.Run(args[1..]);
            case "fuzz":
                return Fuzz.FuzzBench.Run(args[1..]);
            default:
                Console.WriteLine(Commands);
                return args.Length == 0 ? 0 : 2;
        }
    }
}
