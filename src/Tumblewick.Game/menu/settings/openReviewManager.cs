using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>A rate button: shown once the player has passed the rating trigger; a press asks for a review, then
/// the button rests for <see cref="clickCD"/> seconds of game time.</summary>
public sealed class openReviewManager : Component
{
    public GameMaster? gmobject;
    public float clickCD = 3f;
    public bool btnRdy = true;

    protected override void Start()
    {
        if (GameMaster.rateEnabled == 0) { gameObject.SetActive(false); return; }
        gameObject.SetActive(true);
        gmobject = GameObject.Find(ObjectNames.GameMaster)?.GetComponent<GameMaster>();
        btnRdy = true;
    }

    public void Clicked()
    {
        if (!btnRdy) return;
        if (gmobject?.revManager != null) GameObject.Instantiate(gmobject.revManager, transform.position);
        btnRdy = false;
        Invoke(nameof(Ready), clickCD);
        GameMaster.rated = 1;
        engine.settings.SetInt(SettingsKeys.Rated, 1);
    }

    public void Ready() => btnRdy = true;
}
