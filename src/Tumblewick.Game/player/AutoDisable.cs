using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>Switches its object off a fixed time after it was switched on.</summary>
public class AutoDisable : Component
{
    public float after = 0.1f;
    protected override void OnEnable() => Invoke("Off", after);
    public void Off() => gameObject.SetActive(false);
}
