namespace Nestbreaker.Engine.Animation;

/// <summary>The states an animator can be in, shared by every animator that uses it (copies of a template too).</summary>
public sealed class AnimatorController : SharedAsset
{
    readonly List<AnimatorState> _states = new();

    public AnimatorController(string name = "") => Name = name;

    /// <summary>The state played when the animator is switched on; the first state when not set.</summary>
    public string? DefaultState { get; set; }

    public IReadOnlyList<AnimatorState> States => _states;

    public AnimatorController AddState(AnimatorState state)
    {
        if (Find(state.Name) != null)
        {
            Log.Error($"Animator controller '{Name}' already has a state \"{state.Name}\".");
            return this;
        }
        _states.Add(state);
        return this;
    }

    public AnimatorController AddState(string name, AnimationClip? clip) => AddState(new AnimatorState(name, clip));

    public AnimatorState? Find(string name)
    {
        for (int i = 0; i < _states.Count; i++)
            if (_states[i].Name == name) return _states[i];
        return null;
    }

    internal AnimatorState? Default => (DefaultState != null ? Find(DefaultState) : null) ?? (_states.Count > 0 ? _states[0] : null);
}
