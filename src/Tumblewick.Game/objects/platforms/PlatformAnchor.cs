using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>Follows another object every physics step.</summary>
public class PlatformAnchor : Component
{
    public Transform? anchor;
    protected override void FixedUpdate() { if (anchor != null) transform.position = anchor.position; }
}
