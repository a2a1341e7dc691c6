using System.Diagnostics;

namespace SnakeFlip.Game.Tests;

/// <summary>
/// A full disk for a child game: a tiny tmpfs filled to the last block and mounted at a folder in the child's own
/// mount namespace, where the machine lets a test make one; else a file-size limit of 0 on the child, which fails
/// every write to a file the same way (a different error, the same paths through the game).
/// </summary>
public static class FullDisk
{
    private static readonly Lazy<bool> CanMount = new(static () =>
    {
        var dir = Directory.CreateTempSubdirectory("snakeflip-mount-").FullName;
        try
        {
            using var p = Process.Start(new ProcessStartInfo("unshare", ["-rm", "sh", "-c", "mount -t tmpfs -o size=64k none \"$0\"", dir])
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            });
            if (p is null)
            {
                return false;
            }
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
        finally
        {
            Directory.Delete(dir);
        }
    });

    /// <summary>How the disk is made full on this machine, for the test's output.</summary>
    public static string Kind => CanMount.Value ? "a full 64 KB tmpfs" : "a file-size limit of 0";

    /// <summary>Starts the game with <paramref name="args"/>, every file under <paramref name="disk"/> (an empty folder) on a full disk.</summary>
    public static GameChild Start(string disk, params string[] args)
    {
        if (CanMount.Value)
        {
            const string fill = "mount -t tmpfs -o size=64k none \"$0\" && dd if=/dev/zero of=\"$0/fill\" bs=4k 2>/dev/null; exec \"$@\"";
            return GameChild.StartUnder(["unshare", "-rm", "sh", "-c", fill, disk], args);
        }
        // An ignored SIGXFSZ makes a write past the limit fail instead of killing the process; the runtime's
        // executable memory is then mapped without a file, which the limit would refuse too.
        return GameChild.StartUnder(["sh", "-c", "trap '' XFSZ; ulimit -f 0; exec \"$@\"", "sh"], args,
            new Dictionary<string, string> { ["DOTNET_EnableWriteXorExecute"] = "0" });
    }
}
