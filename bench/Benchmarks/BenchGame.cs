using SnakeFlip.Engine;
using SnakeFlip.Game;

namespace SnakeFlip.Benchmarks;

/// <summary>A headless game booted from a fresh static state and run to its settled main menu.</summary>
internal static class BenchGame
{
    public static HeadlessHost BootToMenu()
    {
        RootManager.ResetForTests();
        PlayerPreferences.ResetForTests();
        var host = new HeadlessHost(new WorldOptions { Settings = new MemorySettings(), Seed = 1 });
        var world = host.World;
        world.Services.Set<IAudioDevice>(new SilentAudio());
        world.Services.Set<IAnalytics>(new MemoryAnalytics());
        GameBoot.Start(world);
        host.StepUntil(() => RootManager.uiManager.guiActiveState == UIState.MainMenu && RootManager.gameplayManager.world is not null, 600);
        return host;
    }
}
