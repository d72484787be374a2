namespace Bench;

static class Program
{
    static int Main(string[] args)
    {
        switch (args.Length > 0 ? args[0] : "")
        {
            case "physics": return Physics.PhysicsBench.Run();
            case "diag": Physics.Diag.Run(); return 0;
            default:
                Console.WriteLine("usage: dotnet run -c Release --project bench -- <physics>");
                return 2;
        }
    }
}
