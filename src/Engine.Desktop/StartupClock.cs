using System.Diagnostics;

namespace SnakeFlip.Engine.Desktop;

/// <summary>Seconds since this process started, for start-up figures (the window's clock starts later, with the window).</summary>
public static class StartupClock
{
    private static readonly DateTime Started = Process.GetCurrentProcess().StartTime;

    public static double Now => (DateTime.Now - Started).TotalSeconds;
}
