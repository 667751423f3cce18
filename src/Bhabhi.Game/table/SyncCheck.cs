namespace Bhabhi.Game.Table;

/// <summary>
/// Whether tables compare their digests across devices after every turn and log the first
/// divergence: on in a debug build, and in any build with the app's --check-sync.
/// </summary>
public static class SyncCheck
{
#if DEBUG
    private static volatile bool _enabled = true;
#else
    private static volatile bool _enabled;
#endif

    public static bool Enabled
    {
        get => _enabled;
        set => _enabled = value;
    }
}
