using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>Switches its object off a fixed time after it was switched on.</summary>
public class AutoDisable : Component
{
    public float after = 0.1f;
    private readonly Action _off;
    public AutoDisable() { _off = Off; }
    protected override void OnEnable() => Invoke(nameof(Off), _off, after);
    public void Off() => gameObject.SetActive(false);
}
