using System.Runtime.InteropServices;

namespace Bhabhi.Engine;

/// <summary>
/// Flushes a folder's entries to disk, so a rename into it survives a power loss or a crash of the
/// system (on Unix a renamed file's new name is durable only once its folder is synced). On
/// Windows the file system journals the rename itself; nothing to do there.
/// </summary>
internal static class DurableFolder
{
    private const int ReadOnly = 0; // O_RDONLY

    public static void Flush(string folder)
    {
        if (OperatingSystem.IsWindows()) return;
        try
        {
            int fd = Open(folder, ReadOnly);
            if (fd < 0) return; // the file itself is flushed; a folder that cannot be opened is no reason to fail the save
            try { _ = Sync(fd); }
            finally { _ = Close(fd); }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static extern int Sync(int fd);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    private static extern int Close(int fd);
}
