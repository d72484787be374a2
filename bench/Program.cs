namespace Bench;

static class Program
{
    const string Commands = "commands: frame, physics, vehicles";

    static int Main(string[] args)
    {
        switch (args.Length > 0 ? args[0] : "")
        {
            case "frame":
                return Frame.FrameBench.Run(args[1..]);
            case "physics":
                return Physics.PhysicsBench.Run();
            case "vehicles":
                return Vehicles.VehicleBench.Run();
            default:
                Console.WriteLine(Commands);
                return args.Length == 0 ? 0 : 2;
        }
    }
}
