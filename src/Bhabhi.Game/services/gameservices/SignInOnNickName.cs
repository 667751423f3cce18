using Bhabhi.Engine;
using Bhabhi.Network;

namespace Bhabhi.Game.Services;

/// <summary>
/// Signs the player in to the game services with the nick name once one is chosen, and again when
/// it changes. A refused or unanswered sign-in is logged and tried again after
/// <see cref="RetrySeconds"/>. Survives scene loads; a later copy removes itself.
/// </summary>
public sealed class SignInOnNickName : Component
{
    private static readonly PersistentSingleton<SignInOnNickName> _instance = new();

    public static SignInOnNickName? Instance => _instance.Instance;

    public float RetrySeconds = 30;

    private string _signedInAs = "";
    private IGameServices? _signedInTo;
    private bool _busy;
    private double _retryAt = double.NegativeInfinity;
    private string _failedName = "";

    /// <summary>Why the last sign-in failed, or empty.</summary>
    public string LastProblem { get; private set; } = "";

    protected override void OnCreate() => _instance.Claim(this);

    protected override void OnFrame()
    {
        if (_busy || Device.GetSystem<NetworkClient>() is null) return;
        string name = Net.NickName;
        var services = GameServices.Current;
        if (name.Length < 2 || (name == _signedInAs && services == _signedInTo)) return;
        if (name == _failedName && Device.Time.TimeAsDouble < _retryAt) return;
        _busy = true;
        MainThreadQueue.Of(Device).Then(services.SignInAsync(name), signIn =>
        {
            _busy = false;
            if (signIn.IsCompletedSuccessfully)
            {
                _signedInAs = name;
                _signedInTo = services;
                _failedName = LastProblem = "";
                Log.Info($"Signed in to the game services as '{name}'.");
                return;
            }
            _failedName = name;
            _retryAt = Device.Time.TimeAsDouble + RetrySeconds;
            LastProblem = signIn.Exception?.InnerException?.Message ?? "the sign-in was cancelled";
            Log.Warn($"Signing in to the game services as '{name}' failed: {LastProblem}");
        });
    }
}
