/*
 * Turns callback order into plain strings such as 'a.Awake', which tests compare with an expected
 * list.
 */
using Tumblewick.Platform;

namespace Tumblewick.Tests.Platform;

/// <summary>Writes every callback it gets to a shared journal, prefixed with its object's name.</summary>
public sealed class Journal : Component
{
    /// <summary>
    /// Several journals can share one list; set it before AddComponent, which can already run Awake
    /// and OnEnable on an active object.
    /// </summary>
    public List<string> into = new();
    private void Note(string s) => into.Add(gameObject.name + "." + s);
    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void Update() => Note("Update");
    protected override void FixedUpdate() => Note("FixedUpdate");
    protected override void LateUpdate() => Note("LateUpdate");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
}
