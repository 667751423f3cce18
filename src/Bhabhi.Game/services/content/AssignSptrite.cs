using System.Collections;
using Bhabhi.Engine;

namespace Bhabhi.Game.Services.Content;

/// <summary>
/// A slide show: while <see cref="_flag"/> is set, the image on this object shows the next picture
/// every <see cref="Interval"/> seconds, round and round. <see cref="LoadMore"/> starts or resumes
/// it, <see cref="PauseLoadMore"/> stops it after its next picture.
/// </summary>
public sealed class AssignSptrite : Component
{
    public bool _flag;
    public List<Sprite> _sprites = new();
    public int index;

    /// <summary>Read by no operation.</summary>
    public float xScale = 1, yScale = 1;

    public float Interval = 2f;

    private Routine? _show;

    public bool IsShowing => _show is { IsDone: false };

    public void LoadMore()
    {
        _flag = true;
        if (_sprites.Count > 0) FirstInScene().StartShow();
    }

    public void PauseLoadMore()
    {
        _flag = false;
        if (_sprites.Count > 0) FirstInScene().StartShow();
    }

    private AssignSptrite FirstInScene() => SceneObject.FindObjectOfType<AssignSptrite>() ?? this;

    /// <summary>
    /// Starts <see cref="Animate"/> unless this slide show is already running: a second routine used
    /// to advance the same index, so pictures were skipped and shown twice as fast.
    /// </summary>
    public void StartShow()
    {
        if (IsShowing) return;
        _show = StartRoutine(Animate());
    }

    public IEnumerator Animate()
    {
        if (!_flag) yield break;
        while (true)
        {
            yield return new WaitSeconds(Interval);
            if (_sprites.Count == 0) yield break;
            if (index >= _sprites.Count) index = 0;
            Show(_sprites[index]);
            index = (index + 1) % _sprites.Count;
            Log.Info("Slide show at " + index);
            if (!_flag) yield break;
        }
    }

    private void Show(Sprite sprite)
    {
        if (GetComponent<Image>() is { } image) image.Sprite = sprite;
        else if (GetComponent<SpriteRenderer>() is { } renderer) renderer.Sprite = sprite;
    }
}
