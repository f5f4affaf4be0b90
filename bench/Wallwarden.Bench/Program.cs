namespace Wallwarden.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Benchmarks: none yet.");
        return 0;
    }
}
