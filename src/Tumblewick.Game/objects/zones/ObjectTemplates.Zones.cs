using System.Numerics;
using Tumblewick.Platform;

namespace Tumblewick.Game;

public static partial class ObjectTemplates
{
    /// <summary>A hint zone: a trigger area of <paramref name="size"/> tiles standing on <paramref name="at"/>
    /// (its bottom middle) that shows the hint of <paramref name="topic"/> while the hero is inside.</summary>
    public static GameObject HintZoneAt(Transform parent, Vector2 at, Vector2 size, string topic)
    {
        var go = Make("Hint_" + topic, parent, at);
        Box(go, size, new Vector2(0, size.Y / 2), trigger: true);
        go.AddComponent<Tutorial>();
        go.AddComponent<HintZone>().topic = topic;
        return go;
    }

    /// <summary>The rating trigger: a one-tile-wide trigger column <paramref name="height"/> tiles tall standing on <paramref name="at"/>;
    /// the hero passing it lets rate buttons appear from then on.</summary>
    public static GameObject RateEnablerAt(Transform parent, Vector2 at, float height)
    {
        var go = Make(ObjectNames.RateEnabler, parent, at);
        Box(go, new Vector2(1, height), new Vector2(0, height / 2), trigger: true);
        go.AddComponent<RateEnabler>();
        return go;
    }

    /// <summary>The hint topics a stage may name; each has its keyboard, gamepad and touch texts in <see cref="GameTexts"/>.</summary>
    public static readonly string[] HintTopics = { "jump", "stomp", "fire", "magnet", "dig", "items" };
}
