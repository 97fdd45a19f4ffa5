using System.Numerics;
using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>
/// Plays one looping sprite animation on many renderers at once, all in step (the torches of a
/// stage, the lava band): one component per set instead of one animator per picture. It only
/// swaps sprites, so it allocates nothing per frame. With <see cref="snapTo"/> set it also keeps
/// its own object on whole world units along x while it rides with that camera, so a row of
/// one-unit pictures stays put in the world as the view scrolls over it.
/// </summary>
public class SpriteLoop : Component
{
    public SpriteAnimation? clip;
    public SpriteRenderer?[] renderers = Array.Empty<SpriteRenderer?>();
    public Transform? snapTo;
    private int _shown = -1;

    protected override void LateUpdate()
    {
        if (snapTo != null)
        {
            float x = snapTo.position.X;
            var lp = transform.localPosition;
            transform.localPosition = new Vector3(MathF.Floor(x) - x, lp.Y, lp.Z);
        }
        if (clip == null) return;
        int frame = FrameAt(clip, Time.time);
        if (frame == _shown) return;
        _shown = frame;
        var sprite = clip.frames[frame];
        foreach (var r in renderers) if (r != null) r.sprite = sprite;
    }

    /// <summary>The frame of a looping <paramref name="clip"/> shown at time <paramref name="t"/>.</summary>
    public static int FrameAt(SpriteAnimation clip, float t)
    {
        float len = 0;
        foreach (var d in clip.durations) len += d;
        if (len <= 0) return 0;
        float u = t % len;
        if (u < 0) u += len;
        for (int i = 0; i < clip.durations.Length; i++)
        {
            if (u < clip.durations[i]) return i;
            u -= clip.durations[i];
        }
        return clip.frames.Length - 1;
    }
}
