namespace Bench;

static class Program
{
    const string Commands = "commands: frame";

    static int Main(string[] args)
    {
        switch (args.Length > 0 ? args[0] : "")
        {
            case "frame":
                return Frame.FrameBench.Run(args[1..]);
            default:
                Console.WriteLine(Commands);
                return args.Length == 0 ? 0 : 2;
        }
    }
}
