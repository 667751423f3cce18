namespace Bhabhi.Network;

/// <summary>
/// A component whose state travels in its object's per-tick stream: on each tick the owner's copy
/// writes (<paramref name="isWriting"/> true) and the other copies read what it wrote, in order.
/// </summary>
public interface IStreamObserver
{
    void OnStreamTick(NetStream stream, NetworkView view, bool isWriting);
}
