using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>The rating trigger in a stage: the hero passing it lets rate buttons appear from then on; once passed
/// it never shows again.</summary>
public sealed class RateEnabler : Component
{
    protected override void Start()
    {
        if (GameMaster.rateEnabled == 1) GameObject.Destroy(gameObject);
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.CompareTag(Tags.Player)) return;
        GameMaster.rateEnabled = 1;
        engine.settings.SetInt(SettingsKeys.RateEnabled, 1);
    }
}
