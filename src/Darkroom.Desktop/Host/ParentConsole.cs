using System.Runtime.InteropServices;

namespace Darkroom.Desktop.Host;

/// <summary>
/// The Windows package is a window program with no console of its own, so that none opens behind the game;
/// started from a terminal, its help, version and command-line errors still reach that terminal.
/// </summary>
internal static class ParentConsole
{
    private const int ParentProcess = -1;

    /// <summary>On Windows, writes the console output that follows to the terminal that started the game, if any.</summary>
    public static void Attach()
    {
        if (OperatingSystem.IsWindows()) AttachConsole(ParentProcess);
    }

    [DllImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool AttachConsole(int processId);
}
