using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>Switches its object off a moment after it is switched on (the stomp's impact box).</summary>
public class AutoOff : Component
{
    public float after = 0.15f;
    private readonly Action _off;
    public AutoOff() { _off = Off; }
    protected override void OnEnable() => Invoke(nameof(Off), _off, after);
    public void Off() => gameObject.SetActive(false);
}
