namespace Bhabhi.Engine;

/// <summary>
/// A small state machine over bool, float, int and trigger parameters. Each frame (after every
/// component's frame step, so values set this frame count at once) it takes the first transition
/// whose conditions hold, from the current state first and then from any state, and shows the
/// state's sprite frame on the object's <see cref="SpriteRenderer"/>. The first state added is the
/// one it starts in.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, AnimatorState> _states = new();
    private readonly List<AnimatorTransition> _fromAnyState = new();
    private AnimatorState? _current;

    public AnimatorParameters Parameters { get; } = new();

    /// <summary>Where the frames go; the object's own sprite renderer unless set.</summary>
    public SpriteRenderer? Target { get; set; }

    /// <summary>Frame speed factor (0 holds the current frame).</summary>
    public float Speed { get; set; } = 1f;

    public AnimatorState? CurrentState => _current;
    public string CurrentStateName => _current?.Name ?? "";

    /// <summary>Seconds since the current state was entered (times <see cref="Speed"/>).</summary>
    public float StateTime { get; private set; }

    /// <summary>Plays of the current state so far: 0.5 is halfway through the first.</summary>
    public float NormalizedTime => _current is null ? 0 : StateTime / _current.Length;

    public IEnumerable<AnimatorState> States => _states.Values;

    public AnimatorState AddState(string name, Sprite[]? frames = null, float frameRate = 10f, bool loop = true)
    {
        var state = new AnimatorState(name, frames ?? Array.Empty<Sprite>(), frameRate, loop);
        _states[name] = state;
        if (_current is null) Enter(state);
        return state;
    }

    public AnimatorState? GetState(string name) => _states.GetValueOrDefault(name);

    /// <summary>A transition that may be taken from whatever state is current (never into itself).</summary>
    public AnimatorTransition AddAnyStateTransition(string destination)
    {
        var t = new AnimatorTransition(destination);
        _fromAnyState.Add(t);
        return t;
    }

    public bool IsInState(string name) => _current?.Name == name;

    /// <summary>Switches to a state at once, from its start. An unknown name is logged and ignored.</summary>
    public void Play(string stateName)
    {
        if (_states.TryGetValue(stateName, out var state)) Enter(state);
        else Log.Warn($"Animator of '{Name}' has no state '{stateName}'.");
    }

    // ----- parameters -----

    public void SetBool(string name, bool value) => Parameters.Set(name, AnimatorParameterType.Bool, value ? 1 : 0);
    public bool GetBool(string name) => Parameters.Get(name) != 0;
    public void SetFloat(string name, float value) => Parameters.Set(name, AnimatorParameterType.Float, value);
    public float GetFloat(string name) => Parameters.Get(name);
    public void SetInteger(string name, int value) => Parameters.Set(name, AnimatorParameterType.Int, value);
    public int GetInteger(string name) => (int)Parameters.Get(name);
    public void SetTrigger(string name) => Parameters.Set(name, AnimatorParameterType.Trigger, 1);
    public void ResetTrigger(string name) => Parameters.Set(name, AnimatorParameterType.Trigger, 0);

    // ----- the frame -----

    protected internal override void OnLateFrame() => Advance(Device.Time.DeltaTime);

    /// <summary>Takes a transition if one holds, then moves the state's time and frame on.</summary>
    internal void Advance(float seconds)
    {
        if (_current is null) return;
        var taken = FirstHolding(_current.Transitions, allowSelf: true) ?? FirstHolding(_fromAnyState, allowSelf: false);
        if (taken is not null)
        {
            foreach (var c in taken.Conditions)
                if (Parameters.TypeOf(c.Parameter) == AnimatorParameterType.Trigger) ResetTrigger(c.Parameter);
            if (_states.TryGetValue(taken.Destination, out var next)) Enter(next);
            else Log.Warn($"Animator of '{Name}' has a transition to a missing state '{taken.Destination}'.");
        }
        else
        {
            StateTime += seconds * Speed;
        }
        Show();
    }

    private AnimatorTransition? FirstHolding(IReadOnlyList<AnimatorTransition> transitions, bool allowSelf)
    {
        foreach (var t in transitions)
        {
            if (!allowSelf && t.Destination == _current!.Name) continue;
            if (t.ExitTime is { } exit && NormalizedTime < exit) continue;
            if (t.Conditions.All(Holds)) return t;
        }
        return null;
    }

    private bool Holds(AnimatorCondition c)
    {
        float v = Parameters.Get(c.Parameter);
        return c.Mode switch
        {
            AnimatorConditionMode.If => v != 0,
            AnimatorConditionMode.IfNot => v == 0,
            AnimatorConditionMode.Greater => v > c.Threshold,
            AnimatorConditionMode.Less => v < c.Threshold,
            AnimatorConditionMode.Equals => v == c.Threshold,
            AnimatorConditionMode.NotEqual => v != c.Threshold,
            _ => false,
        };
    }

    private void Enter(AnimatorState state)
    {
        _current = state;
        StateTime = 0;
        Show();
    }

    private void Show()
    {
        if (_current is null) return;
        var frame = _current.FrameAt(StateTime);
        if (frame is not null && (Target ?? GetComponent<SpriteRenderer>()) is { } renderer) renderer.Sprite = frame;
        _current.Motion?.Invoke(SceneObject, StateTime);
    }
}
