using System.Diagnostics;
using Tumblewick.Platform;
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
    public string Summary => "render sounds/tracks to WAV: render-audio <name|sfx|music|all> [--out DIR] [--content DIR] [--repeat N]";

    public int Run(string[] args)
    {
        string? what = null, outDir = "audio-out", contentDir = null;
        int repeat = 1;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--out" when i + 1 < args.Length: outDir = args[++i]; break;
                case "--content" when i + 1 < args.Length: contentDir = args[++i]; break;
                case "--repeat" when i + 1 < args.Length:
                    if (!int.TryParse(args[++i], out repeat) || repeat < 1 || repeat > 100) throw new ArgumentException("--repeat wants a count of 1 to 100");
                    break;
                default:
                    if (args[i].StartsWith("--", StringComparison.Ordinal) || what != null)
                        throw new ArgumentException($"unexpected argument '{args[i]}' (usage: render-audio <name|sfx|music|all> [--out DIR] [--content DIR] [--repeat N])");
                    what = args[i];
                    break;
            }
        }
        if (what == null) throw new ArgumentException("name a sound or track (e.g. sfx/coin, music/hills), or sfx, music or all");
        contentDir ??= ContentLoader.FindContentDirectory() ?? throw new IOException("no content folder found; pass --content DIR");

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
}
