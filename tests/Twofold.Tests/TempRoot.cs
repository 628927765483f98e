using System.Runtime.CompilerServices;

namespace Twofold.Tests;

/// <summary>
/// Every temporary folder of a test run, the games it starts included, lies in one folder of the run's own, which
/// goes when the run ends: a test that forgets to remove its folder still leaves nothing behind.
/// </summary>
internal static class TempRoot
{
    [ModuleInitializer]
    internal static void Open()
    {
        var root = Directory.CreateTempSubdirectory("twofold-tests-").FullName;
        // Path.GetTempPath reads it at every call, and the processes a test starts inherit it.
        Environment.SetEnvironmentVariable("TMPDIR", root);
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try
            {
                Directory.Delete(root, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"cannot remove the tests' temporary folder {root}: {e.Message}");
            }
        };
    }
}
