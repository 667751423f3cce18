namespace Bhabhi.Engine;

public enum AnimatorConditionMode
{
    /// <summary>A bool is true, or a trigger is set.</summary>
    If,
    IfNot,
    Greater,
    Less,
    Equals,
    NotEqual,
}

/// <summary>One test of a transition on a parameter.</summary>
public readonly record struct AnimatorCondition(string Parameter, AnimatorConditionMode Mode, float Threshold = 0);

/// <summary>
/// A move to <see cref="Destination"/> when every condition holds (and, with an exit time, once the
/// state has played that fraction of its length). Triggers that a taken transition tested are
/// used up.
/// </summary>
public sealed class AnimatorTransition
{
    private readonly List<AnimatorCondition> _conditions = new();

    internal AnimatorTransition(string destination) => Destination = destination;

    public string Destination { get; }
    public IReadOnlyList<AnimatorCondition> Conditions => _conditions;

    /// <summary>When set, the fraction of the state's length (1 = one full play) that must pass first.</summary>
    public float? ExitTime { get; set; }

    public AnimatorTransition When(string parameter, AnimatorConditionMode mode, float threshold = 0)
    {
        _conditions.Add(new AnimatorCondition(parameter, mode, threshold));
        return this;
    }

    /// <summary>A bool parameter equals <paramref name="value"/>.</summary>
    public AnimatorTransition When(string parameter, bool value) =>
        When(parameter, value ? AnimatorConditionMode.If : AnimatorConditionMode.IfNot);

    /// <summary>A trigger is set.</summary>
    public AnimatorTransition OnTrigger(string trigger) => When(trigger, AnimatorConditionMode.If);

    public AnimatorTransition AfterExitTime(float normalizedTime = 1f)
    {
        ExitTime = normalizedTime;
        return this;
    }
}

/// <summary>
/// A named state: sprite frames shown at <see cref="FrameRate"/> (looping or holding the last),
/// an optional motion called every frame with the seconds spent in the state, and the transitions
/// out of it.
/// </summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorTransition> _transitions = new();

    internal AnimatorState(string name, Sprite[] frames, float frameRate, bool loop)
    {
        Name = name;
        Frames = frames;
        FrameRate = frameRate;
        Loop = loop;
    }

    public string Name { get; }
    public Sprite[] Frames { get; set; }
    public float FrameRate { get; set; }
    public bool Loop { get; set; }

    /// <summary>Called each frame in the state with the object and the seconds since it was entered.</summary>
    public Action<SceneObject, float>? Motion { get; set; }

    /// <summary>Seconds of one play: the frames at the frame rate, or one second without frames.</summary>
    public float Length => Frames.Length > 0 && FrameRate > 0 ? Frames.Length / FrameRate : 1f;

    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    public AnimatorTransition AddTransition(string destination)
    {
        var t = new AnimatorTransition(destination);
        _transitions.Add(t);
        return t;
    }

    /// <summary>The frame shown <paramref name="seconds"/> after entering, or null without frames.</summary>
    public Sprite? FrameAt(float seconds)
    {
        if (Frames.Length == 0) return null;
        if (FrameRate <= 0) return Frames[0];
        int index = (int)MathF.Floor(seconds * FrameRate);
        return Frames[Loop ? ((index % Frames.Length) + Frames.Length) % Frames.Length : Math.Clamp(index, 0, Frames.Length - 1)];
    }
}
