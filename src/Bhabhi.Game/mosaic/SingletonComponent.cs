using Bhabhi.Engine;

namespace Mosaic;

/// <summary>
/// Base of a scene component of which one instance is registered per type (and per device). The
/// first one created registers itself; a later one stays but is not registered, with a warning.
/// Asking for <see cref="Instance"/> before any registered itself finds the first one in the scene.
/// </summary>
public abstract class SingletonComponent<T> : Component where T : SingletonComponent<T>
{
    /// <summary>The registered instance; the first <typeparamref name="T"/> in the scene when none is; null (with a warning) when there is none.</summary>
    public static T? Instance
    {
        get
        {
            if (DeviceSingleton<T>.Registered is { } registered) return registered;
            if (SceneObject.FindObjectOfType<T>() is { } found && DeviceSingleton<T>.TryRegister(found)) return found;
            Log.Warn(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "[SingletonComponent] Returning null instance for component of type {0}.", typeof(T).Name));
            return null;
        }
    }

    public static bool Exists => DeviceSingleton<T>.Registered is not null;

    protected override void OnCreate() => SetInstance();

    /// <summary>Registers this object unless another is registered (then a warning and false).</summary>
    public bool SetInstance()
    {
        if (DeviceSingleton<T>.Registered is { } other && other != this)
        {
            Log.Warn("[SingletonComponent] Instance already set for type " + typeof(T).Name);
            return false;
        }
        return DeviceSingleton<T>.TryRegister((T)this);
    }
}
