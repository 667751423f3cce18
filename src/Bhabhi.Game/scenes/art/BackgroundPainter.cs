using System.Collections.Concurrent;
using Bhabhi.Engine;

namespace Bhabhi.Game.Scenes.Art;

/// <summary>
/// Paints deferred textures one after another on a single low-priority thread, so pictures are
/// ready before they are needed without taking cores from the frame (a texture drawn before its
/// turn is painted by the drawing thread; either way it is painted once).
/// </summary>
internal sealed class BackgroundPainter
{
    private readonly ConcurrentQueue<Texture2D> _queue = new();
    private int _running;

    public void Add(Texture2D texture)
    {
        _queue.Enqueue(texture);
        if (Interlocked.CompareExchange(ref _running, 1, 0) == 0)
            new Thread(Drain) { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "Picture painter" }.Start();
    }

    private void Drain()
    {
        while (true)
        {
            while (_queue.TryDequeue(out var texture))
            {
                try { texture.EnsurePainted(); }
                catch (Exception e) { Log.Warn($"Picture '{texture.Name}' could not be painted in the background: {e.Message}"); }
            }
            Volatile.Write(ref _running, 0);
            // A texture added after the queue looked empty but before the flag dropped needs a worker.
            if (_queue.IsEmpty || Interlocked.CompareExchange(ref _running, 1, 0) != 0) return;
        }
    }
}
