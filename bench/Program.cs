namespace Bench;

static class Program
{
    static int Main(string[] args)
    {
        switch (args.Length > 0 ? args[0] : "")
        {
            case "physics": return Physics.PhysicsBench.Run();
            default:
                Console.WriteLine("usage: dotnet run -c Release --project bench -- <physics>");
                return 2;
        }
    }
}
