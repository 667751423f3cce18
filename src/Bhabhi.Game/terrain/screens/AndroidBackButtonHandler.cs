using Bhabhi.Engine;

namespace Bhabhi.Game.Terrain;

/// <summary>
/// The back key (Escape) of the terrain game. It first closes what lies on top (the exit dialog
/// stays as it is, a sub-screen goes back), and on the start and game screens asks "Exit Game" /
/// "Are you sure you want to exit?" with "Yes" and "No": one dialog however often the key is
/// pressed (every press used to stack another). "Yes" quits, "No" closes the dialog.
/// </summary>
public sealed class AndroidBackButtonHandler : Component
{
    public string title = "Exit Game";
    public string message = "Are you sure you want to exit?";
    public string yesButton = "Yes";
    public string noButton = "No";

    public NativeAlert? alert;

    /// <summary>Sub-screens that Escape closes first, topmost first; each returns true when it closed something.</summary>
    public List<Func<bool>> backSteps = new();

    protected override void OnFrame()
    {
        if (!Device.Input.GetKeyUp(Key.Escape)) return;
        Back();
    }

    public void Back()
    {
        if (alert is { IsOpen: true }) return;
        foreach (var step in backSteps)
            if (step()) return;
        alert?.Show(title, message, yesButton, noButton, button =>
        {
            if (button == 0) Quit();
        });
    }

    private void Quit()
    {
        Log.Info("Exit Game: quitting");
        Orrin.SoundManager.Instance?.StopMusic();
        Device.Quit();
    }
}

/// <summary>
/// The desktop's two-button alert: a modal box over the game with a title, a message and two
/// buttons; it reports the pressed button's index (0 = first) as it closes. At most one is open.
/// </summary>
public sealed class NativeAlert : Component
{
    public Text? titleText, messageText, firstText, secondText;
    public SceneObject? box;

    private Action<int>? _closed;

    public bool IsOpen => box is { ActiveSelf: true };

    /// <summary>How many alerts were opened (a test counts them).</summary>
    public int OpenedCount { get; private set; }

    /// <summary>Opens the alert; false (and nothing changes) while one is open.</summary>
    public bool Show(string title, string message, string first, string second, Action<int> closed)
    {
        if (IsOpen) return false;
        if (titleText is not null) titleText.Value = title;
        if (messageText is not null) messageText.Value = message;
        if (firstText is not null) firstText.Value = first;
        if (secondText is not null) secondText.Value = second;
        _closed = closed;
        OpenedCount++;
        box?.SetActive(true);
        return true;
    }

    public void Press(int button)
    {
        if (!IsOpen) return;
        box?.SetActive(false);
        var closed = _closed;
        _closed = null;
        closed?.Invoke(button);
    }
}
