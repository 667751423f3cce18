using Bhabhi.Engine;

namespace Orrin;

/// <summary>
/// Keeps the index of the player's chosen character in the stored settings. A persistent
/// singleton: the first holder survives scene loads, a later one removes its object at once.
/// </summary>
public sealed class CharacterManager : Component
{
    public const string CURRENT_CHARACTER_KEY = "ORRIN_CURRENT_CHARACTER";

    private static readonly PersistentSingleton<CharacterManager> _instance = new();

    public static CharacterManager? Instance => _instance.Instance;

    /// <summary>The characters to choose from; set by the scene.</summary>
    public SceneObject[] characters = [];

    /// <summary>The stored index (0 when none is stored); setting it stores it and writes the settings at once.</summary>
    public int CurrentCharacterIndex
    {
        get => Device.Settings.GetInt(CURRENT_CHARACTER_KEY, 0);
        set
        {
            Device.Settings.SetInt(CURRENT_CHARACTER_KEY, value);
            Device.Settings.Save();
        }
    }

    protected override void OnCreate() => _instance.Claim(this);
}
