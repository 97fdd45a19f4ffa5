namespace Tumblewick.Platform;

// Shell of the animation surface; the animation owner fills in controllers, states, tracks and events.

/// <summary>One animation controller per object, driven by named triggers, flags and numbers.</summary>
public sealed class Animator : Component
{
    public AnimatorController? controller;
    /// <summary>Run in real time, so windows shown while paused still animate.</summary>
    public bool unscaledTime;
    public float speed = 1f;
    private readonly Dictionary<string, float> _numbers = new();
    private readonly Dictionary<string, bool> _flags = new();
    private readonly HashSet<string> _triggers = new();
    public void SetTrigger(string name) => _triggers.Add(name);
    public void ResetTrigger(string name) => _triggers.Remove(name);
    public void SetBool(string name, bool value) => _flags[name] = value;
    public bool GetBool(string name) => _flags.GetValueOrDefault(name);
    public void SetFloat(string name, float value) => _numbers[name] = value;
    public float GetFloat(string name) => _numbers.GetValueOrDefault(name);
    public void SetInteger(string name, int value) => _numbers[name] = value;
    public int GetInteger(string name) => (int)_numbers.GetValueOrDefault(name);
    public void Play(string stateName) { }
}

/// <summary>States, transitions and parameters shared by every animator that uses it.</summary>
public sealed class AnimatorController
{
    public string name = "";
}

/// <summary>Advances every animator once per frame, in game time or real time.</summary>
public sealed class AnimationSystem
{
    private readonly Engine _engine;
    internal AnimationSystem(Engine engine) { _engine = engine; }
    internal void Advance(float deltaTime, float unscaledDeltaTime) { }
}
