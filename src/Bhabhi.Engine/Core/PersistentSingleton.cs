namespace Bhabhi.Engine;

/// <summary>
/// The one live instance of a manager that survives scene loads, per device. The first component
/// to claim it keeps it (and its object survives loads); a later copy, such as the one in a scene
/// loaded again, removes its whole object at once.
/// </summary>
public sealed class PersistentSingleton<T> where T : Component
{
    private readonly DeviceLocal<T?> _slot = new(() => null);

    /// <summary>The live instance of the current device, or null.</summary>
    public T? Instance => _slot.Value is { IsDestroyed: false } live ? live : null;

    /// <summary>Called from the candidate's creation hook; returns whether the candidate is the instance.</summary>
    public bool Claim(T candidate)
    {
        if (Instance is null)
        {
            _slot.Value = candidate;
            SceneObject.DontDestroyOnLoad(candidate.SceneObject);
            return true;
        }
        if (Instance == candidate) return true;
        SceneObject.DestroyImmediate(candidate.SceneObject);
        return false;
    }
}
