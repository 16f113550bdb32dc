/*
 * Starts the shell, whose return value becomes the process exit code.
 */
namespace Kestrove.Desktop;

internal static class Program
{
    private static int Main(string[] args) => Shell.Start(args);
}
