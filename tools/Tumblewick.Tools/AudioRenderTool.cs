using System.Diagnostics;
using Tumblewick.Platform;
using Tumblewick.Game;
using Tumblewick.Platform.Synth;

namespace Tumblewick.Tools;

/// <summary>
/// render-audio: renders sound effects and music tracks from content/ to 16-bit mono WAV files
/// (OUT/sfx/NAME.wav, OUT/music/NAME.wav) and prints length, peak, RMS, offset and render time of
/// each, so a sound can be heard and measured (e.g. with "sox FILE -n stat").
/// </summary>
public sealed class AudioRenderTool : ITool
{
    public string Name => "render-audio";
    public string Summary => "render sounds/tracks to WAV: render-audio <name|sfx|music|all> [--out DIR] [--content DIR] [--repeat N]; --startup times the game's sound loading";

    public int Run(string[] args)
    {
        // WAV files are build output: by default they go to the temp folder, not into the checkout.
        string? what = null, outDir = Path.Combine(Path.GetTempPath(), "tumblewick-audio"), contentDir = null;
        int repeat = 1;
        bool startup = false;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--out" when i + 1 < args.Length: outDir = args[++i]; break;
                case "--content" when i + 1 < args.Length: contentDir = args[++i]; break;
                case "--startup": startup = true; break;
                case "--repeat" when i + 1 < args.Length:
                    if (!int.TryParse(args[++i], out repeat) || repeat < 1 || repeat > 100) throw new ArgumentException("--repeat wants a count of 1 to 100");
                    break;
                default:
                    if (args[i].StartsWith("--", StringComparison.Ordinal) || what != null)
                        throw new ArgumentException($"unexpected argument '{args[i]}' (usage: render-audio <name|sfx|music|all> [--out DIR] [--content DIR] [--repeat N] | render-audio --startup [--repeat N])");
                    what = args[i];
                    break;
            }
        }
        contentDir ??= ContentLoader.FindContentDirectory() ?? throw new IOException("no content folder found; pass --content DIR");
        if (startup) return Startup(contentDir, repeat);
        if (what == null) throw new ArgumentException("name a sound or track (e.g. sfx/coin, music/hills), or sfx, music or all");

        var parse = Stopwatch.StartNew();
        SoundBank.Bank bank;
        try { bank = SoundBank.Load(contentDir); }
        catch (ContentException e) { Console.Error.WriteLine(e.Message); return 1; }
        double parseMs = parse.Elapsed.TotalMilliseconds;

        var names = bank.clipNames.ToList();
        var chosen = what switch
        {
            "all" => names,
            "sfx" => names.Where(n => n.StartsWith(SoundBank.EffectPrefix, StringComparison.Ordinal)).ToList(),
            "music" => names.Where(n => n.StartsWith(SoundBank.MusicPrefix, StringComparison.Ordinal)).ToList(),
            _ => names.Where(n => n == what || n == SoundBank.EffectPrefix + what || n == SoundBank.MusicPrefix + what).ToList(),
        };
        if (chosen.Count == 0) throw new ArgumentException($"no sound or track named '{what}'");

        Console.WriteLine($"sources read in {parseMs:0.0} ms: {bank.effects.Count} effects, {bank.kit.Count} drum sounds, {bank.songs.Count} tracks");
        Console.WriteLine($"{"clip",-24} {"seconds",8} {"peak",6} {"rms",6} {"offset",8} {"seam",7} {"ms",7}");
        double fxMs = 0, musicMs = 0;
        foreach (var name in chosen)
        {
            // With --repeat the render is timed again from scratch and the best time shown (the first
            // run in a process also pays for compiling the synthesizer).
            float[] samples = null!;
            double ms = double.MaxValue;
            for (int r = 0; r < repeat; r++)
            {
                if (r > 0) SoundBank.ClearCache();
                var sw = Stopwatch.StartNew();
                samples = bank.Render(name)!;
                ms = Math.Min(ms, sw.Elapsed.TotalMilliseconds);
            }
            if (name.StartsWith(SoundBank.MusicPrefix, StringComparison.Ordinal)) musicMs += ms; else fxMs += ms;
            double sum = 0, sq = 0;
            foreach (var v in samples) { sum += v; sq += v * (double)v; }
            float seam = samples.Length > 1 ? MathF.Abs(samples[0] - samples[^1]) : 0;
            Console.WriteLine(FormattableString.Invariant(
                $"{name,-24} {samples.Length / (double)Synth.SampleRate,8:0.000} {Synth.Peak(samples),6:0.000} {Math.Sqrt(sq / samples.Length),6:0.000} {sum / samples.Length,8:0.00000} {seam,7:0.0000} {ms,7:0.0}"));
            var path = Path.Combine(outDir, name + ".wav");
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            WavWriter.WriteFile(path, samples, Synth.SampleRate, 1);
        }
        Console.WriteLine(FormattableString.Invariant($"rendered: effects {fxMs:0.0} ms, music {musicMs:0.0} ms; WAV files in {Path.GetFullPath(outDir)}"));
        return 0;
    }

    /// <summary>
    /// Times the game's sound loading as the game does it (ContentLoader.LoadInto: sprites and fonts,
    /// then the sounds registered and rendered in the background): how long registering took, and
    /// when every effect, the menu's track and everything were ready, counted from the start of the
    /// sound loading. The first run is a fresh process (the synthesizer still to be compiled); with
    /// --repeat N further runs render everything again from scratch.
    /// </summary>
    private static int Startup(string contentDir, int runs)
    {
        bool before = SoundBank.renderInBackground;
        SoundBank.renderInBackground = true;
        try
        {
            for (int r = 0; r < runs; r++)
            {
                SoundBank.ClearCache();
                var lib = new AssetLibrary();
                var report = ContentLoader.LoadInto(lib, contentDir, TumblewickGame.FirstMusicClip);
                SoundBank.backgroundWork.Wait();
                var ready = SoundBank.readyAt;
                double fx = ready.Where(kv => kv.Key.StartsWith(SoundBank.EffectPrefix, StringComparison.Ordinal)).Select(kv => kv.Value).DefaultIfEmpty().Max();
                double first = ready.TryGetValue(SoundBank.MusicPrefix + "hills", out var h) ? h : double.NaN;
                double all = ready.Values.DefaultIfEmpty().Max();
                Console.WriteLine(FormattableString.Invariant(
                    $"{(r == 0 ? "fresh" : "again"),-6} {report.clips} clips registered in {report.soundMs:0.0} ms; ready after: all effects {fx:0} ms, music/hills {first:0} ms, everything {all:0} ms"));
            }
            return 0;
        }
        finally { SoundBank.renderInBackground = before; }
    }
}
