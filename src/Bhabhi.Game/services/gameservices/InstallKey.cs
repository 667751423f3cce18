using System.Security.Cryptography;
using Bhabhi.Engine;

namespace Bhabhi.Game.Services;

/// <summary>
/// This installation's game-services key: made once at random and kept in the stored settings, so
/// the nick name it first signed in with stays this installation's. It is a secret: it travels only
/// in the sign-in request and is never written to a log.
/// </summary>
public static class InstallKey
{
    public const string SettingsKey = "GameServicesInstallKey";

    public static string Of(StoredSettings settings)
    {
        string key = settings.GetString(SettingsKey);
        if (key.Length >= 16) return key;
        key = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(24));
        settings.SetString(SettingsKey, key);
        settings.Save();
        return key;
    }
}
