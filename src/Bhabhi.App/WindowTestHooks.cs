using System.Collections;
using Bhabhi.Engine;
using Bhabhi.Game.Scenes.Table;

namespace Bhabhi.App;

/// <summary>
/// What the window test asks of a run: the texts drawn (so it can check that no debug line ever
/// reaches the screen) and the end of the run once a table's result banner has been up a moment.
/// Both live on an object that survives scene loads and look at each frame after it is drawn.
/// </summary>
internal sealed class WindowTestHooks : Component
{
    /// <summary>Seconds the result banner stays up before the run ends.</summary>
    public const float ResultSeconds = 3f;

    private readonly HashSet<string> _seen = new();
    private StreamWriter? _texts;
    private bool _untilResult;
    private double _resultSince = -1;

    /// <summary>The banner's headline, once one has been seen.</summary>
    public string? Result { get; private set; }

    public static WindowTestHooks Start(string? textsPath, bool untilResult)
    {
        var hooks = new SceneObject("Window test").AddComponent<WindowTestHooks>();
        SceneObject.DontDestroyOnLoad(hooks.SceneObject);
        if (textsPath is not null)
        {
            string? dir = Path.GetDirectoryName(Path.GetFullPath(textsPath));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            hooks._texts = new StreamWriter(textsPath, append: false) { AutoFlush = true };
        }
        hooks._untilResult = untilResult;
        hooks.StartRoutine(hooks.EveryDrawnFrame());
        return hooks;
    }

    private IEnumerator EveryDrawnFrame()
    {
        while (true)
        {
            yield return new WaitEndOfFrame();
            if (_texts is not null)
                foreach (var command in Device.DrawList.Commands)
                    if (command is DrawText { Text: { Length: > 0 } text } && _seen.Add(text)) _texts.WriteLine(text);
            if (_untilResult) WatchResult();
        }
    }

    private void WatchResult()
    {
        var banner = SceneObject.FindObjectOfType<ResultBanner>();
        if (_resultSince < 0)
        {
            if (banner is not { Shown: true }) return;
            _resultSince = Device.Time.TimeAsDouble;
            Result = banner.Headline;
            return;
        }
        if (Device.Time.TimeAsDouble - _resultSince >= ResultSeconds) Device.Quit();
    }

    protected override void OnDestroy() => _texts?.Dispose();
}
