using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>
/// Marks a walking cannon: a gunner in a cannon's shell. It has no behaviour of its own; its
/// <see cref="BoombaScript.isCannonTombi"/> makes a jump or stomp death break it apart instead of
/// flattening it.
/// </summary>
public class CannonBoomba : Component
{
}
