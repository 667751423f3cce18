namespace Bhabhi.Network;

/// <summary>
/// How view ids are shared out: ids below <see cref="PerActor"/> belong to objects built by scenes
/// (the same on every device), above it actor × <see cref="PerActor"/> + n for the objects a player creates.
/// </summary>
public static class ViewIds
{
    public const int PerActor = 1000;

    /// <summary>The actor whose range holds <paramref name="viewId"/> (0 for scene views).</summary>
    public static int ActorOf(int viewId) => viewId / PerActor;

    /// <summary>An id in the scene range (1..<see cref="PerActor"/> − 1).</summary>
    public static bool IsScene(int viewId) => viewId is > 0 and < PerActor;
}
