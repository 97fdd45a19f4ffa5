using System.Numerics;
using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>
/// The menu's animations: controllers that answer the triggers the menu fires.
/// <list type="bullet">
/// <item>The menu animator slides the screens: the title screen leaves upwards, the world-select
/// screen comes in from the right and leaves to the left, the stage lists and the random-world list
/// rise from below and sink again. Each screen is switched on when it comes in and off once it has
/// gone, so the buttons on it wake (and the random-world bars count) when it is shown.</item>
/// <item>The sky animator fades each world's sky in (slowly, while its ground rises) and out.</item>
/// <item>Padlocks shake ("dangle") and open ("unlock"); windows grow in ("WIn") and shrink away ("WOut");
/// dialogs without triggers pop in whenever they are shown.</item>
/// </list>
/// Every transition can restart its own state, so a trigger is always used up at once.
/// </summary>
internal static class MenuMotion
{
    /// <summary>Seconds a screen takes to leave (the menu waits <see cref="MainMenu.waitDelay"/> or 1 s after).</summary>
    public const float ScreenOut = 0.45f;
    /// <summary>Seconds a screen takes to come in.</summary>
    public const float ScreenIn = 0.5f;
    /// <summary>Seconds a world's sky takes to come in (the world entry waits 2.35 s).</summary>
    public const float SkyIn = 2.2f;
    public const float SkyOut = 0.9f;

    private const string Screens = "MenuCanvas/Screens/";
    private const string Title = Screens + "TitleScreen";
    private const string WorldSelect = Screens + "WorldSelect";
    private const string Randoms = Screens + "RandomList";
    private static string StageList(int w) => Screens + "StageList" + w;

    private static readonly Vector2 Home = Vector2.Zero;
    private static readonly Vector2 Above = new(0, UISystem.VirtualHeight);
    private static readonly Vector2 Below = new(0, -UISystem.VirtualHeight);
    private static readonly Vector2 Right = new(UISystem.VirtualWidth, 0);
    private static readonly Vector2 Left = new(-UISystem.VirtualWidth, 0);

    private static readonly string[] AllScreens = { Title, WorldSelect, StageList(1), StageList(2), StageList(3), StageList(4), Randoms };

    public static void Attach(MenuScene.Built b)
    {
        b.menu.anim!.controller = MenuController();
        b.menu.skies!.controller = SkyController();
        var padlock = PadlockController();
        foreach (var p in b.menu.padlocks) if (p != null) p.controller = padlock;
        foreach (var r in b.randomButtons) if (r?.padLock != null) r.padLock.controller = padlock;
        var window = WindowController();
        b.menu.coinshopWin!.controller = window;
        b.menu.wardrobeWin!.controller = window;
        var pop = PopController();
        foreach (var go in new[] { b.menu.infoDialog, b.menu.consentDialog, b.settingsWindow })
            if (go?.GetComponent<Animator>() is { } a) a.controller = pop;
        for (int n = 2; n < b.menu.worldunlockDialogs.Length; n++)
        {
            var d = b.menu.worldunlockDialogs[n];
            if (d == null) continue;
            (d.GetComponent<Animator>() ?? d.AddComponent<Animator>()).controller = pop;
        }
        var sparkle = SparkleController();
        foreach (var r in b.randomButtons) if (r?.stargatherFx != null) r.stargatherFx.AddComponent<Animator>().controller = sparkle;
    }

    // ------------------------------------------------------------------ screens

    private static AnimatorController MenuController()
    {
        var c = new AnimatorController("menu");
        string[] triggers = { "MainI", "MainO", "WSelI", "WSelO", "W1I", "W1O", "W2I", "W2O", "W3I", "W3O", "W4I", "W4O", "WXI", "WXO" };
        foreach (var t in triggers) c.Trigger(t);

        c.State("Title", ShowOnly("Title", Title, Home, Home, 0f));
        c.State("MainI", ShowOnly("MainI", Title, Above, Home, ScreenIn));
        c.State("MainO", Leave("MainO", Title, Home, Above));
        c.State("WSelI", ShowOnly("WSelI", WorldSelect, Right, Home, ScreenIn));
        c.State("WSelO", Leave("WSelO", WorldSelect, Home, Left));
        for (int w = 1; w <= MenuScene.WorldCount; w++)
        {
            c.State("W" + w + "I", ShowOnly("W" + w + "I", StageList(w), Below, Home, ScreenIn));
            c.State("W" + w + "O", Leave("W" + w + "O", StageList(w), Home, Below));
        }
        c.State("WXI", ShowOnly("WXI", Randoms, Below, Home, ScreenIn));
        c.State("WXO", Leave("WXO", Randoms, Home, Below));
        foreach (var t in triggers) c.AnyState(t, x => x.Trigger(t).AllowSelf());
        return c.Default("Title");
    }

    /// <summary>Switches one screen on and slides it from one place to another; every other screen is switched off.</summary>
    private static AnimationClip ShowOnly(string name, string path, Vector2 from, Vector2 to, float seconds)
    {
        var clip = new AnimationClip(name);
        foreach (var s in AllScreens) clip.Active(s, (0f, s == path));
        return Slide(clip, path, from, to, seconds);
    }

    /// <summary>Slides a screen away and switches it off once it is gone.</summary>
    private static AnimationClip Leave(string name, string path, Vector2 from, Vector2 to)
    {
        var clip = Slide(new AnimationClip(name), path, from, to, ScreenOut);
        return clip.Active(path, (0f, true), (ScreenOut, false));
    }

    /// <summary>A position track that eases out (fast start, soft landing).</summary>
    private static AnimationClip Slide(AnimationClip clip, string path, Vector2 from, Vector2 to, float seconds)
    {
        if (seconds <= 0) return clip.LocalPosition(path, Interpolation.Step, (0f, to));
        const int steps = 8;
        var keys = new (float, Vector2)[steps + 1];
        for (int i = 0; i <= steps; i++)
        {
            float u = i / (float)steps;
            float e = 1f - (1f - u) * (1f - u) * (1f - u);
            keys[i] = (u * seconds, Vector2.Lerp(from, to, e));
        }
        return clip.LocalPosition(path, Interpolation.Linear, keys);
    }

    // ------------------------------------------------------------------ sky

    private static readonly string[] SkyLayers = { "", "HillSky", "WinterSky", "JungleSky", "CastleSky" };
    private static readonly string[] SkyInTriggers = { "", "HillI", "WinI", "JunI", "CasI" };
    private static readonly string[] SkyOutTriggers = { "", "HillO", "WinO", "JunO", "CasO" };
    private static readonly string[] SkyIdleTriggers = { "", "IdleHill", "IdleWin", "IdleJun", "IdleCas" };
    private static readonly Vector2 GroundUp = new(0, -150), GroundDown = new(0, -240);

    private static AnimatorController SkyController()
    {
        var c = new AnimatorController("sky");
        var triggers = new List<string> { "RanI" };
        for (int w = 1; w <= MenuScene.WorldCount; w++) { triggers.Add(SkyInTriggers[w]); triggers.Add(SkyOutTriggers[w]); triggers.Add(SkyIdleTriggers[w]); }
        foreach (var t in triggers) c.Trigger(t);

        // the plain menu sky: every world layer clear
        var plain = new AnimationClip("Plain");
        for (int w = 1; w <= MenuScene.WorldCount; w++) SkyPose(plain, w, 0f, GroundDown, 0f);
        c.State("Plain", plain);
        c.State("RanI", plain);
        for (int w = 1; w <= MenuScene.WorldCount; w++)
        {
            var into = new AnimationClip(SkyInTriggers[w]);
            Fade(into, w, 0f, 1f, GroundDown, GroundUp, SkyIn);
            c.State(SkyInTriggers[w], into);
            var away = new AnimationClip(SkyOutTriggers[w]);
            Fade(away, w, 1f, 0f, GroundUp, GroundDown, SkyOut);
            c.State(SkyOutTriggers[w], away);
            var idle = new AnimationClip(SkyIdleTriggers[w]);
            for (int o = 1; o <= MenuScene.WorldCount; o++) SkyPose(idle, o, o == w ? 1f : 0f, o == w ? GroundUp : GroundDown, 0f);
            c.State(SkyIdleTriggers[w], idle);
        }
        foreach (var t in triggers) c.AnyState(t, x => x.Trigger(t).AllowSelf());
        return c.Default("Plain");
    }

    private static Color SkyTint(int w, float alpha) { var c = MenuScene.SkyColors[w]; c.a = alpha; return c; }

    private static Color GroundTint(int w, float alpha) { var c = MenuScene.WorldColors[w]; c.a = alpha; return c; }

    private static void SkyPose(AnimationClip clip, int w, float alpha, Vector2 ground, float time)
    {
        clip.Colour(SkyLayers[w], Interpolation.Step, (time, SkyTint(w, alpha)));
        clip.Colour(SkyLayers[w] + "/Ground", Interpolation.Step, (time, GroundTint(w, alpha)));
        clip.LocalPosition(SkyLayers[w] + "/Ground", Interpolation.Step, (time, ground));
    }

    private static void Fade(AnimationClip clip, int w, float a0, float a1, Vector2 g0, Vector2 g1, float seconds)
    {
        clip.Colour(SkyLayers[w], Interpolation.Linear, (0f, SkyTint(w, a0)), (seconds, SkyTint(w, a1)));
        clip.Colour(SkyLayers[w] + "/Ground", Interpolation.Linear, (0f, GroundTint(w, a0)), (seconds * 0.6f, GroundTint(w, (a0 + a1) * 0.5f + (a1 - a0) * 0.3f)), (seconds, GroundTint(w, a1)));
        clip.LocalPosition(SkyLayers[w] + "/Ground", Interpolation.Linear, (0f, g0), (seconds * 0.7f, Vector2.Lerp(g0, g1, 0.9f)), (seconds, g1));
    }

    // ------------------------------------------------------------------ padlocks, windows, dialogs

    private static AnimatorController PadlockController()
    {
        var idle = new AnimationClip("Idle").Rotation("", Interpolation.Step, (0f, 0f));
        var dangle = new AnimationClip("Dangle").Rotation("", Interpolation.Linear,
            (0f, 0f), (0.08f, 18f), (0.2f, -14f), (0.32f, 9f), (0.44f, -5f), (0.55f, 0f));
        var unlock = new AnimationClip("Unlock")
            .Rotation("", Interpolation.Linear, (0f, 0f), (0.15f, -12f), (0.3f, 10f), (0.45f, 0f))
            .LocalScale("", Interpolation.Linear, (0f, Vector2.One), (0.45f, Vector2.One), (0.7f, new Vector2(1.5f, 1.5f)), (1.2f, new Vector2(1.8f, 1.8f)))
            .Colour("", Interpolation.Linear, (0f, Color.White), (0.6f, Color.White), (1.2f, new Color(1, 1, 1, 0)));
        return new AnimatorController("padlock")
            .Trigger("dangle").Trigger("unlock")
            .State("Idle", idle).State("Dangle", dangle).State("Unlocked", unlock)
            .AnyState("Dangle", t => t.Trigger("dangle").AllowSelf())
            .AnyState("Unlocked", t => t.Trigger("unlock"))
            .Transition("Dangle", "Idle", t => t.ExitTime(1f));
    }

    /// <summary>A window waits small and clear until "WIn" grows it; "WOut" shrinks it away.</summary>
    private static AnimatorController WindowController()
    {
        var small = new Vector2(0.2f, 0.2f);
        var hidden = new AnimationClip("Hidden")
            .LocalScale("Panel", Interpolation.Step, (0f, small))
            .Colour("", Interpolation.Step, (0f, Color.Clear));
        var open = new AnimationClip("WIn")
            .LocalScale("Panel", Interpolation.Linear, (0f, small), (0.25f, new Vector2(1.06f, 1.06f)), (0.35f, Vector2.One))
            .Colour("", Interpolation.Linear, (0f, Color.Clear), (0.25f, MenuUi.Shade));
        var close = new AnimationClip("WOut")
            .LocalScale("Panel", Interpolation.Linear, (0f, Vector2.One), (0.08f, new Vector2(1.05f, 1.05f)), (0.3f, small))
            .Colour("", Interpolation.Linear, (0f, MenuUi.Shade), (0.3f, Color.Clear));
        return new AnimatorController("window")
            .Trigger("WIn").Trigger("WOut")
            .State("Hidden", hidden).State("Open", open).State("Closed", close)
            .AnyState("Open", t => t.Trigger("WIn").AllowSelf())
            .AnyState("Closed", t => t.Trigger("WOut").AllowSelf());
    }

    /// <summary>Dialogs that are simply shown pop in each time (their animator starts afresh when switched on).</summary>
    private static AnimatorController PopController()
    {
        var pop = new AnimationClip("Pop")
            .LocalScale("Panel", Interpolation.Linear, (0f, new Vector2(0.3f, 0.3f)), (0.18f, new Vector2(1.08f, 1.08f)), (0.26f, Vector2.One))
            .Colour("", Interpolation.Linear, (0f, Color.Clear), (0.18f, MenuUi.Shade));
        return new AnimatorController("pop").State("Pop", pop);
    }

    private static AnimatorController SparkleController()
    {
        var pulse = new AnimationClip("Pulse", loop: true)
            .LocalScale("", Interpolation.Linear, (0f, new Vector2(0.9f, 0.9f)), (0.2f, new Vector2(1.1f, 1.15f)), (0.4f, new Vector2(0.9f, 0.9f)))
            .Colour("", Interpolation.Linear, (0f, new Color(1f, 0.95f, 0.6f, 0.4f)), (0.2f, new Color(1f, 1f, 0.8f, 0.9f)), (0.4f, new Color(1f, 0.95f, 0.6f, 0.4f)));
        return new AnimatorController("sparkle").State("Pulse", pulse);
    }
}
