using System.Numerics;
using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>
/// The hero's frames in every jacket, and where a hat sits on each: built once per content set from
/// the hero frames (<c>hero/idle_0</c> ...) and their recolours (<c>jacket/N/idle_0</c> ...). Any frame
/// of any jacket finds its frame number, so the dresser can swap jackets whatever the animator last set.
/// </summary>
public sealed class HeroCostumeFrames
{
    private readonly Dictionary<Sprite, int> _frameOf = new();
    /// <summary>[jacket][frame]: the frame in that jacket (null where the art lacks it).</summary>
    private readonly Sprite?[][] _jackets;
    /// <summary>Per frame: the head point from the pivot, in world units (the pivot is the hero's feet).</summary>
    private readonly Vector2[] _head;
    private readonly bool[] _hasHead;
    private readonly Sprite?[] _hats = new Sprite?[CostumeCatalogue.Count];
    public readonly string[] frameNames;

    private static HeroCostumeFrames? _cached;
    private static AssetLibrary? _cachedFor;

    public static HeroCostumeFrames For(AssetLibrary assets)
    {
        if (_cached != null && _cachedFor == assets) return _cached;
        _cached = new HeroCostumeFrames(assets);
        _cachedFor = assets;
        return _cached;
    }

    private HeroCostumeFrames(AssetLibrary assets)
    {
        var names = new List<string>();
        foreach (var s in assets.sprites)
        {
            if (!s.name.StartsWith("hero/", StringComparison.Ordinal)) continue;
            var frame = s.name.Substring(5);
            if (frame.StartsWith("body/", StringComparison.Ordinal) || frame.StartsWith("arm", StringComparison.Ordinal)) continue;
            names.Add(frame);
        }
        names.Sort(StringComparer.Ordinal);
        frameNames = names.ToArray();
        _head = new Vector2[names.Count];
        _hasHead = new bool[names.Count];
        _jackets = new Sprite?[CostumeCatalogue.Count][];
        for (int j = 0; j < CostumeCatalogue.Count; j++) _jackets[j] = new Sprite?[names.Count];
        for (int f = 0; f < names.Count; f++)
        {
            var hero = assets.TrySprite("hero/" + names[f])!;
            _frameOf[hero] = f;
            if (hero.PointFromPivot("head") is { } h) { _head[f] = h; _hasHead[f] = true; }
            for (int j = 0; j < CostumeCatalogue.Count; j++)
            {
                var js = assets.TrySprite(CostumeCatalogue.JacketSprite(j, names[f]));
                _jackets[j][f] = js;
                if (js != null) _frameOf.TryAdd(js, f);
            }
        }
        for (int h = 0; h < CostumeCatalogue.Count; h++) _hats[h] = assets.TrySprite(CostumeCatalogue.HatSprite(h));
    }

    /// <summary>The frame number of a hero frame in any jacket, or -1 for a picture that is not one.</summary>
    public int FrameOf(Sprite? s) => s != null && _frameOf.TryGetValue(s, out var f) ? f : -1;

    public Sprite? Jacket(int jacket, int frame) => CostumeCatalogue.IsValid(jacket) && frame >= 0 && frame < frameNames.Length ? _jackets[jacket][frame] : null;

    public Sprite? Hat(int hat) => CostumeCatalogue.IsValid(hat) ? _hats[hat] : null;

    /// <summary>Where a hat's pivot goes on a frame, from the feet, facing right (false when the frame has no head point).</summary>
    public bool Head(int frame, out Vector2 at)
    {
        if (frame >= 0 && frame < _head.Length && _hasHead[frame]) { at = _head[frame]; return true; }
        at = default;
        return false;
    }
}
