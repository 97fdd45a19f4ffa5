using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>The data-use consent dialog of the first launch.</summary>
public sealed partial class MainMenu
{
    /// <summary>Run 0.4 s after the first menu start of the very first launch: asks for the data-use consent.</summary>
    public void JustStarted() => OpenConsentDialog(true);

    /// <summary>Shows or hides the consent dialog; the game's time stands still while it is shown.</summary>
    public void OpenConsentDialog(bool open)
    {
        consentDialog?.SetActive(open);
        engine.clock.timeScale = open ? 0f : 1f;
    }

    /// <summary>The consent dialog's answer buttons.</summary>
    public void ConsentGiven(bool given)
    {
        ApplyConsent(given);
        OpenConsentDialog(false);
    }
}
