using System.Collections;
using Bhabhi.Engine;

namespace Mosaic;

public enum TweenStyle
{
    Linear,
    EaseIn,
    EaseOut,
}

public enum TweenLoop
{
    /// <summary>Once, then the finish callback.</summary>
    None,

    /// <summary>From the start again, for ever.</summary>
    Reset,

    /// <summary>There and back, for ever.</summary>
    Reverse,
}

/// <summary>
/// Animates one number (a coordinate of a transform or a rect transform) from a start to an end
/// value over a duration, as a timed routine of the host component, so it advances with the
/// device's frames and stops when the host goes away.
/// </summary>
public static class Tween
{
    public static Routine Run(Component host, float from, float to, float seconds, TweenStyle style, TweenLoop loop,
        Action<float> apply, Action? onFinished = null) =>
        host.StartRoutine(Steps(host, from, to, seconds, style, loop, apply, onFinished));

    private static IEnumerator Steps(Component host, float from, float to, float seconds, TweenStyle style, TweenLoop loop,
        Action<float> apply, Action? onFinished)
    {
        apply(from);
        float elapsed = 0;
        bool forwards = true;
        while (true)
        {
            yield return null;
            elapsed += host.Device.Time.DeltaTime;
            float t = seconds <= 0 ? 1 : Math.Clamp(elapsed / seconds, 0, 1);
            float eased = Ease(style, forwards ? t : 1 - t);
            apply(from + (to - from) * eased);
            if (t < 1) continue;
            switch (loop)
            {
                case TweenLoop.None:
                    onFinished?.Invoke();
                    yield break;
                case TweenLoop.Reset:
                    elapsed = 0;
                    break;
                case TweenLoop.Reverse:
                    elapsed = 0;
                    forwards = !forwards;
                    break;
            }
        }
    }

    public static float Ease(TweenStyle style, float t) => style switch
    {
        TweenStyle.EaseIn => Utilities.EaseIn(t),
        TweenStyle.EaseOut => Utilities.EaseOut(t),
        _ => t,
    };
}
