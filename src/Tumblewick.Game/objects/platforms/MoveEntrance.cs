using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>Moves a marker to this object's position each time this object is enabled.</summary>
public class MoveEntrance : Component
{
    public Transform? moveThis;
    protected override void OnEnable() { if (moveThis != null) moveThis.position = transform.position; }
}
