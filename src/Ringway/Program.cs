namespace Ringway;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("ringway: not yet playable");
        return 0;
    }
}
