using System.Runtime.CompilerServices;

namespace Bhabhi.Tests;

/// <summary>
/// A test never reads or writes the real home: before any test of the assembly runs, the
/// settings, data and cache folders (and so the stored settings, the game services' database,
/// shared pictures and downloaded content, of this process and of the programs it starts) move to
/// a temporary folder of this process, removed when it ends.
/// </summary>
internal static class TestIsolation
{
#pragma warning disable CA2255 // a test assembly is the one library where this must run before anything else
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void KeepOutOfTheHome()
    {
        string root = Path.Combine(Path.GetTempPath(), $"bhabhi-tests-{Environment.ProcessId}");
        foreach (var (variable, folder) in new[] { ("XDG_CONFIG_HOME", "config"), ("XDG_DATA_HOME", "data"), ("XDG_CACHE_HOME", "cache") })
        {
            string path = Path.Combine(root, folder);
            Directory.CreateDirectory(path);
            Environment.SetEnvironmentVariable(variable, path);
        }
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(root, recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { } // a file still open: the temporary folder's own clean-up takes it
        };
    }
}
