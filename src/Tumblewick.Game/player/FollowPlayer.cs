/*
 * Resolves its target once in Awake, then rewrites this object's position from it each Update;
 * rotation and scale stay untouched.
 */
using System.Numerics;
using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>Sticks to the hero at an offset.</summary>
public class FollowPlayer : Component
{
    public Transform? player;
    public Vector3 offset;

    /// <summary>
    /// A target assigned before Awake wins; the tag search only fills a null.
    /// </summary>
    protected override void Awake() => player ??= GameObject.FindWithTag(Tags.Player)?.transform;

    protected override void Update()
    {
        if (player != null) transform.position = player.position + offset;
    }
}
