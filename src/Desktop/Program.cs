namespace Desktop;

static class Program
{
    static int Main(string[] args)
    {
        Console.WriteLine("Patrol Hauler: host not built yet");
        return 0;
    }
}
