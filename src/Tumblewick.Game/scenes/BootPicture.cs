using System.Numerics;
using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>
/// What the boot scene shows from its first frame while the game controller's boot steps run: the
/// menu's sky, the logo where the title screen has it, and a loading hint whose dots count in real
/// time. It belongs to the boot scene alone, so it goes when the boot's fade loads the next scene;
/// it changes nothing about when that happens.
/// </summary>
public static class BootPicture
{
    public const string Hint = "Loading";

    public static GameObject Build(Engine engine, Color sky)
    {
        var assets = engine.assets;
        var root = new GameObject("BootPicture", engine);
        var canvas = root.AddComponent<Canvas>();
        // under the loading screen and the fader
        canvas.sortingOrder = 900;
        SceneUi.Stretch(root.AddComponent<UIRect>());
        var bg = root.AddComponent<Image>();
        bg.color = sky;
        bg.sprite = assets.TrySprite("ui/sky");
        bg.raycastTarget = false;

        var logo = assets.TrySprite("ui/logo");
        var logoGo = SceneUi.Child(root, "Logo", new Vector2(0, 30), logo != null ? new Vector2(logo.rect.width, logo.rect.height) : new Vector2(400, 60));
        if (logo != null)
        {
            var img = logoGo.AddComponent<Image>();
            img.sprite = logo;
            img.raycastTarget = false;
        }
        else
        {
            var t = logoGo.AddComponent<Text>();
            t.text = "Tumblewick";
            t.font = "large";
            t.outline = true;
        }

        var hintGo = SceneUi.Child(root, "Hint", new Vector2(0, -110), new Vector2(200, 16));
        var hint = hintGo.AddComponent<Text>();
        hint.text = Hint;
        hint.font = "small";
        hint.outline = true;
        hint.raycastTarget = false;
        hintGo.AddComponent<BootHint>().label = hint;
        return root;
    }
}

/// <summary>The boot's loading hint: one to three dots, a step every 0.4 s of real time.</summary>
public sealed class BootHint : Component
{
    private static readonly string[] Steps = { BootPicture.Hint + ".", BootPicture.Hint + "..", BootPicture.Hint + "..." };
    public Text? label;

    protected override void Update()
    {
        if (label == null) return;
        int k = (int)(engine.clock.realtimeSinceStartup / 0.4f) % Steps.Length;
        if (!ReferenceEquals(label.text, Steps[k])) label.text = Steps[k];
    }
}
