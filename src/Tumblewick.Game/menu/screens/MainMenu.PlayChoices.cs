using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>
/// The settings window's choices for playing on a computer: whether the stage shows its touch
/// controls (by use, always, never) and, where the host has a window, how the picture is scaled
/// (the sharp fit that fills the window, or whole scales only).
/// </summary>
public sealed partial class MainMenu
{
    public static readonly string[] TouchChoiceNames = { "By use", "Always", "Never" };
    public const string SharpFitName = "Sharp fit", WholeScalesName = "Whole only";

    public Text? touchChoiceText, scalingChoiceText;
    /// <summary>The scaling row; shown only where the host has a window to fit.</summary>
    public GameObject? scalingRow;

    /// <summary>The next touch-controls choice, kept in the settings store.</summary>
    public void But_TouchControls()
    {
        ClickSound();
        int v = (engine.settings.GetInt(SettingsKeys.TouchControls) + 1) % TouchChoiceNames.Length;
        engine.settings.SetInt(SettingsKeys.TouchControls, v);
        ShowPlayChoices();
    }

    /// <summary>Switches between the sharp fit and whole scales; the host remembers it.</summary>
    public void But_Scaling()
    {
        ClickSound();
        var display = engine.services.Get<IDisplayOptions>();
        if (display == null) return;
        display.integerScaling = !display.integerScaling;
        ShowPlayChoices();
    }

    /// <summary>The choices' labels as they stand now.</summary>
    public void ShowPlayChoices()
    {
        int t = engine.settings.GetInt(SettingsKeys.TouchControls);
        if (touchChoiceText != null) touchChoiceText.text = TouchChoiceNames[(uint)t < (uint)TouchChoiceNames.Length ? t : 0];
        var display = engine.services.Get<IDisplayOptions>();
        scalingRow?.SetActive(display != null);
        if (display != null && scalingChoiceText != null) scalingChoiceText.text = display.integerScaling ? WholeScalesName : SharpFitName;
    }
}
