namespace Bhabhi.Engine;

/// <summary>
/// The one live instance of a manager that survives scene loads, per device. The first component
/// to claim it keeps it (and its object survives loads); a later copy, such as the one in a scene
/// loaded again, removes its whole object at once. The instance is the type's
/// <see cref="DeviceSingleton{T}"/>.
/// </summary>
public sealed class PersistentSingleton<T> where T : Component
{
    /// <summary>The live instance of the current device, or null.</summary>
    public T? Instance => DeviceSingleton<T>.Registered;

    /// <summary>Called from the candidate's creation hook; returns whether the candidate is the instance.</summary>
    public bool Claim(T candidate)
    {
        if (DeviceSingleton<T>.TryRegister(candidate))
        {
            SceneObject.DontDestroyOnLoad(candidate.SceneObject);
            return true;
        }
        SceneObject.DestroyImmediate(candidate.SceneObject);
        return false;
    }
}
