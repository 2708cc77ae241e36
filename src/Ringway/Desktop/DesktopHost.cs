namespace Ringway.Desktop;

public sealed class DesktopOptions
{
    public BootOptions Boot = new();
}

/// <summary>The game in a native window.</summary>
public static class DesktopHost
{
    public static int Run(DesktopOptions options)
    {
        Console.Error.WriteLine("ringway: the window is not built yet; try 'ringway scenario FILE'");
        return 2;
    }
}
