namespace Bhabhi.Engine;

/// <summary>
/// The registered instance of component type <typeparamref name="T"/> on the current device: one
/// slot per type and device, empty again once its component is destroyed. The singleton helpers
/// (<see cref="PersistentSingleton{T}"/> and the screen framework's singleton base) all register
/// here, so a type has one registered instance however it is reached.
/// </summary>
public static class DeviceSingleton<T> where T : Component
{
    private static readonly DeviceLocal<T?> _slot = new(() => null);

    /// <summary>The live registered instance of the current device, or null.</summary>
    public static T? Registered => _slot.Value is { IsDestroyed: false } live ? live : null;

    /// <summary>Registers <paramref name="candidate"/> unless another live instance is registered; returns whether it is the instance.</summary>
    public static bool TryRegister(T candidate)
    {
        if (Registered is { } current) return current == candidate;
        _slot.Value = candidate;
        return true;
    }
}
