using System.Diagnostics;
using Tumblewick.Platform;
using Tumblewick.Game;

/// <summary>
/// Loading the game's content: "content" times sprites into atlases and fonts (the picture half of
/// start-up) and the sound bank (registering every clip, then the background renders of the
/// effects and the first track). The first round is the cold one a player sees at launch (code not
/// compiled yet); the later rounds show the steady cost. Start it fresh for a cold number.
/// </summary>
internal static class ContentBench
{
    public static readonly string[] Names = { "content" };

    public static int Run(string[] args)
    {
        var contentDir = ContentLoader.FindContentDirectory() ?? throw new DirectoryNotFoundException("no content folder found");
        int rounds = args.Length > 1 && int.TryParse(args[1], out var r) ? r : 10;
        var sprites = new List<double>();
        var fonts = new List<double>();
        var register = new List<double>();
        var effectsReady = new List<double>();
        var firstTrack = new List<double>();
        var allSound = new List<double>();
        int spriteCount = 0, pages = 0, clips = 0;
        for (int i = 0; i < rounds; i++)
        {
            SoundBank.ClearCache();
            var lib = new AssetLibrary();
            var sw = Stopwatch.StartNew();
            var report = ContentLoader.LoadInto(lib, contentDir, TumblewickGame.FirstMusicClip);
            SoundBank.backgroundWork.Wait();
            sprites.Add(report.spriteMs);
            fonts.Add(report.fontMs);
            register.Add(report.soundMs);
            var ready = SoundBank.readyAt;
            effectsReady.Add(ready.Where(kv => kv.Key.StartsWith(SoundBank.EffectPrefix, StringComparison.Ordinal)).Select(kv => kv.Value).DefaultIfEmpty().Max());
            firstTrack.Add(ready.TryGetValue(SoundBank.MusicPrefix + "hills", out var h) ? h : double.NaN);
            allSound.Add(ready.Values.DefaultIfEmpty().Max());
            spriteCount = report.sprites; pages = report.pages; clips = report.clips;
        }
        Console.WriteLine($"content: {spriteCount} sprites on {pages} atlas pages, {clips} clips; {rounds} rounds (round 1 cold)");
        Line("sprites into atlases", sprites, 150);
        Line("fonts", fonts, null);
        Line("sound bank registered", register, null);
        Line("all effects ready", effectsReady, 100);
        Line("music/hills ready", firstTrack, 200);
        Line("every clip ready (background)", allSound, null);
        return 0;
    }

    private static void Line(string what, List<double> ms, double? budget)
    {
        var warm = ms.Skip(1).OrderBy(v => v).ToList();
        double median = warm.Count > 0 ? warm[warm.Count / 2] : ms[0];
        Console.WriteLine(FormattableString.Invariant(
            $"  {what,-32} cold {ms[0],7:0.0} ms   warm median {median,7:0.0} ms{(budget is double b ? $"   budget {b:0} ms" : "")}"));
    }
}
