/*
 * Checks the shipped sounds and tracks by loading them from the content directory, rendering them
 * to float samples and measuring peak, offset, length, loop seams and likeness. One lazily loaded
 * bank is shared as the reference for names and counts. The library tests use a fresh
 * `AssetLibrary` and check when clips are made, kept or released. Tests that change the static
 * rendering settings of `SoundBank` save the old values, set their own before registering and
 * restore them in `finally`, because the settings outlive the test.
 */
using Tumblewick.Game;
using Tumblewick.Platform;
using Tumblewick.Platform.Synth;

namespace Tumblewick.Tests.Audio;

/// <summary>What the shipped sounds and tracks render to: levels, lengths, seams and determinism.</summary>
public class SoundRenderTests
{
    /// <summary>
    /// Loaded on first use and then reused, so the tests must treat the bank as read-only.
    /// </summary>
    private static readonly Lazy<SoundBank.Bank> Shipped = new(() =>
    {
        return SoundBank.Load(RepoPaths.Content);
    });

    private static SoundBank.Bank bank => Shipped.Value;

    [Fact]
    public void Every_name_the_game_asks_for_is_defined()
    {
        var names = bank.clipNames.ToHashSet();
        foreach (var (_, clip) in SoundMaster.ClipNames) Assert.Contains(clip, names);
        for (int song = 1; song <= 6; song++) Assert.Contains(GameMaster.MusicClipNames[song], names);
        Assert.Equal(6, bank.songs.Count);

        // And every clip name the game's code spells out.
        var src = Path.Combine(RepoPaths.Root, "src", "Tumblewick.Game");
        // Matches only complete quoted literals such as "sfx/coin". A name assembled at run time,
        // for example with a `{` inside the quotes, does not match and is not checked here.
        var used = Directory.GetFiles(src, "*.cs", SearchOption.AllDirectories)
            .SelectMany(f => System.Text.RegularExpressions.Regex.Matches(File.ReadAllText(f), "\"((?:sfx|music)/[a-z0-9_]+)\"").Select(m => (name: m.Groups[1].Value, file: Path.GetFileName(f))))
            .ToList();
        // Without this, a pattern that matched nothing would let the loop below pass without
        // checking a name.
        Assert.NotEmpty(used);
        foreach (var (name, file) in used) Assert.True(names.Contains(name), $"{file} asks for '{name}', which no source defines");
    }

    [Fact]
    public void The_sound_list_in_the_docs_matches_the_sources()
    {
        // docs/sound.md lists every clip as "| `sfx/name` | ..." so the game code can look names up there.
        var doc = File.ReadAllLines(Path.Combine(RepoPaths.Docs, "sound.md"));
        // Splitting "| `sfx/coin` | ..." at the backticks leaves the name at index 1.
        var listed = doc.Where(l => l.StartsWith("| `sfx/") || l.StartsWith("| `music/"))
            .Select(l => l.Split('`')[1]).ToHashSet();
        // Both sides are sorted, so the order of the table is free, but a name present on only one
        // side fails.
        Assert.Equal(bank.clipNames.Order(), listed.Order());
    }

    [Fact]
    public void No_effect_clips_and_each_starts_and_ends_in_silence()
    {
        // The kit's sounds are held to the same limits as the effects.
        foreach (var e in bank.effects.Concat(bank.kit.Values))
        {
            var s = SoundBank.RenderEffect(e);
            float peak = Synth.Peak(s);
            Assert.True(peak <= 0.98f, $"{e.name}: peak {peak}");
            Assert.True(peak >= 0.05f, $"{e.name}: nearly silent ({peak})");
            Assert.True(MathF.Abs(Mean(s)) < 1e-3f, $"{e.name}: offset {Mean(s)}");
            Assert.True(s.Length < 3 * Synth.SampleRate, $"{e.name}: {s.Length} samples");
            // A looping effect may start away from zero, but its step from last sample to first
            // must not exceed the largest step inside it. A one-shot has no such neighbour, so
            // both its ends must lie near zero or it would click.
            if (e.loopLength > 0)
                Assert.True(MathF.Abs(s[0] - s[^1]) <= MaxStep(s), $"{e.name}: loop seam jumps");
            else
                Assert.True(MathF.Abs(s[0]) < 0.02f && MathF.Abs(s[^1]) < 0.02f, $"{e.name}: starts at {s[0]}, ends at {s[^1]}");
        }
    }

    [Fact]
    public void No_two_effects_sound_the_same()
    {
        // A copied definition left unchanged would give two names one sound.
        var rendered = bank.effects.Select(e => (e.name, s: SoundBank.RenderEffect(e))).ToList();
        for (int i = 0; i < rendered.Count; i++)
            for (int j = i + 1; j < rendered.Count; j++)
            {
                var (a, b) = (rendered[i].s, rendered[j].s);
                int n = Math.Min(a.Length, b.Length);
                double ab = 0, aa = 0, bb = 0;
                // Sums for a normalised correlation over the shorter length. Volume cancels out:
                // if b is a at half level, ab is 0.5·aa and the root is also 0.5·aa, giving 1.
                for (int k = 0; k < n; k++) { ab += a[k] * b[k]; aa += a[k] * a[k]; bb += b[k] * b[k]; }
                // The small term keeps a silent pair from dividing zero by zero; such a pair
                // scores 0.
                double likeness = ab / Math.Sqrt(aa * bb + 1e-12);
                // Within 10 ms counts as the same length. Both conditions must hold to fail, so a
                // sound that merely begins like a longer one is allowed.
                bool sameLength = Math.Abs(a.Length - b.Length) < Synth.SampleRate / 100;
                Assert.False(likeness > 0.95 && sameLength, $"{rendered[i].name} and {rendered[j].name} are alike ({likeness:0.000})");
            }
    }

    [Fact]
    public void Every_track_is_45_to_90_seconds_and_joins_at_its_loop_point()
    {
        foreach (var song in bank.songs)
        {
            var s = SoundBank.RenderSong(song);
            double seconds = s.Length / (double)Synth.SampleRate;
            Assert.InRange(seconds, 45, 90);
            Assert.True(Synth.Peak(s) <= 0.98f, $"{song.name}: peak {Synth.Peak(s)}");
            Assert.True(MathF.Abs(Mean(s)) < 1e-4f, $"{song.name}: offset {Mean(s)}");
            // The step from the last sample to the first, and the change of slope there, look like
            // any other step of the track: no larger than 99.9% of them.
            float jump = MathF.Abs(s[0] - s[^1]);
            // The second difference with the last sample in the middle, matching `Steps` of order
            // 2. It is zero when the slope carries straight on over the seam, so it catches a kink
            // that the jump alone would miss.
            float bend = MathF.Abs(s[0] - 2 * s[^1] + s[^2]);
            Assert.True(jump <= Percentile(Steps(s, 1), 0.999), $"{song.name}: seam jumps {jump}");
            Assert.True(bend <= Percentile(Steps(s, 2), 0.999), $"{song.name}: seam bends {bend}");
        }
    }

    [Fact]
    public void A_note_ringing_past_the_end_carries_on_at_the_start()
    {
        // A sine held on the last step with a long release and an echo: cut off at the end, the
        // seam would jump by about the note's level; wrapped, it is as smooth as the sine itself.
        var song = SongReader.Parse("""
            tempo 120
            beats 4
            grid 1
            peak 0.8
            voice pad melody
              wave sine
              env 0.01 0.1 0.8 0.6
              echo 0.3 0.5 0.5
            pattern p
              pad | . . . C5 |
            play p
            """, "seam.song", "seam");
        var s = song.Render();
        // Four beats at 120 a minute take 2 seconds exactly: the release and echo must not
        // lengthen the track.
        Assert.Equal(2 * Synth.SampleRate, s.Length);
        // The steepest change per sample of a sine at C5 with the song's peak of 0.8: angle per
        // sample times amplitude, about 0.06 at 44100 samples a second. The check below allows one
        // and a half times that.
        float sineStep = 2 * MathF.PI * 523.25f / Synth.SampleRate * 0.8f;
        Assert.True(MathF.Abs(s[0] - s[^1]) <= 1.5f * sineStep, $"seam jumps {MathF.Abs(s[0] - s[^1])}, a sine step is {sineStep}");
        // The start is not silent: the release and the echo of the last note ring there.
        Assert.True(Synth.Peak(s.AsSpan(0, Synth.SampleRate / 4)) > 0.1f);
    }

    [Fact]
    public void Rendering_is_deterministic()
    {
        var song = bank.songs.First(s => s.name == "desert");
        var effect = bank.effects.First(e => e.name == "brick2"); // noise with repeats
        var a = song.Render();
        var fx = effect.Render();
        // A second, separately loaded bank, so equality cannot come from reusing the same song or
        // effect object.
        var again = SoundBank.Load(RepoPaths.Content);
        Assert.Equal(a, again.songs.First(s => s.name == "desert").Render());
        Assert.Equal(fx, again.effects.First(e => e.name == "brick2").Render());
        // Different sounds with noise do not share one noise.
        Assert.NotEqual(fx.Take(2000), bank.effects.First(e => e.name == "brick3").Render().Take(2000));
    }

    [Fact]
    public void Registering_makes_clips_on_first_use_and_the_background_keeps_the_same_clip()
    {
        var lib = new AssetLibrary();
        var dir = RepoPaths.Content;
        bool before = SoundBank.renderInBackground;
        try
        {
            SoundBank.renderInBackground = true;
            int n = SoundBank.RegisterInto(lib, dir, dir);
            Assert.Equal(bank.effects.Count + bank.songs.Count, n);
            // Asked for while the background work may still be running; the later `Assert.Same`
            // proves that work does not replace a clip the game already holds.
            var coin = lib.Clip("sfx/coin");
            Assert.NotNull(coin);
            Assert.Equal((1, 44100, "sfx/coin"), (coin!.channels, coin.sampleRate, coin.name));
            // The time limit turns a stuck render into a failed assertion instead of a hung test
            // run.
            Assert.True(SoundBank.backgroundWork.Wait(TimeSpan.FromSeconds(60)));
            Assert.Same(coin, lib.Clip("sfx/coin"));
            // the game holds the track as 16-bit: every sample within one quantisation step of the float render
            var hills = lib.Clip("music/hills")!;
            var render = SoundBank.RenderSong(bank.songs.First(s => s.name == "hills"));
            Assert.NotNull(hills.pcm16);
            Assert.Equal(render.Length, hills.sampleCount);
            float worst = 0;
            for (int i = 0; i < render.Length; i++) worst = MathF.Max(worst, MathF.Abs(hills.Sample(i) - render[i]));
            Assert.InRange(worst, 0f, AudioClip.Pcm16Scale);
            Assert.Empty(lib.missing);
        }
        finally { SoundBank.renderInBackground = before; }
    }

    [Fact]
    public async Task The_background_renders_wait_for_their_gate_and_a_clip_asked_for_meanwhile_is_made_at_once()
    {
        var lib = new AssetLibrary();
        var dir = RepoPaths.Content;
        bool before = SoundBank.renderInBackground;
        var gateBefore = SoundBank.rendersAfter;
        // With this option `SetResult` does not run the waiting continuations inline, so opening
        // the gate cannot start rendering on the test's own thread.
        var gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        try
        {
            SoundBank.renderInBackground = true;
            // The gate has to be in place before `RegisterInto`, which sets up the background
            // work.
            SoundBank.rendersAfter = gate.Task;
            SoundBank.RegisterInto(lib, dir, dir, "music/hills");
            var (work, ready) = (SoundBank.backgroundWork, SoundBank.readyAt);
            // held: nothing renders in the background (the effects alone take well under this)
            Assert.NotSame(work, await Task.WhenAny(work, Task.Delay(500)));
            Assert.Empty(ready);
            // The gate is still closed here, so this clip cannot have come from the background
            // work.
            var coin = lib.Clip("sfx/coin");
            Assert.NotNull(coin);
            gate.SetResult();
            // `WhenAny` returns whichever task ends first, so getting `work` back means it
            // finished inside the minute.
            Assert.Same(work, await Task.WhenAny(work, Task.Delay(TimeSpan.FromSeconds(60))));
            Assert.Same(coin, lib.Clip("sfx/coin"));
            // then every effect and the first track
            Assert.Equal(bank.effects.Count + 1, ready.Count);
            Assert.True(ready.ContainsKey("music/hills"));
        }
        finally
        {
            // Releases the background work if an assertion failed before the gate opened. After a
            // normal run the gate is already set, and `TrySetResult` then returns false where
            // `SetResult` would throw.
            gate.TrySetResult();
            SoundBank.rendersAfter = gateBefore;
            SoundBank.renderInBackground = before;
        }
    }

    [Fact]
    public void A_clip_made_on_first_use_can_be_let_go_and_is_made_again_but_an_added_clip_stays()
    {
        var lib = new AssetLibrary();
        int made = 0;
        // The counter shows how often the factory runs: once for repeated lookups, and again only
        // after a release.
        lib.AddLazyClip("music/test", () => { made++; return new AudioClip("music/test", new short[441]); });
        var fixedClip = new AudioClip("sfx/test", new float[10]);
        lib.AddClip(fixedClip);

        var first = lib.Clip("music/test");
        Assert.Same(first, lib.Clip("music/test"));
        Assert.Equal(1, made);
        Assert.True(lib.ReleaseClip("music/test"));
        Assert.False(lib.ReleaseClip("music/test"));          // already let go
        var again = lib.Clip("music/test");
        Assert.NotSame(first, again);
        Assert.Equal(2, made);
        // A clip added directly has no factory to make it again, so the release is refused and the
        // same object stays.
        Assert.False(lib.ReleaseClip("sfx/test"));
        Assert.Same(fixedClip, lib.Clip("sfx/test"));
        Assert.Contains("music/test", lib.clipNames);
        Assert.Empty(lib.missing);
    }

    [Fact]
    public void The_content_loader_registers_every_sound()
    {
        var lib = new AssetLibrary();
        bool before = SoundBank.renderInBackground;
        try
        {
            // Set before loading, so that this test leaves no background rendering behind.
            SoundBank.renderInBackground = false;
            var report = ContentLoader.LoadInto(lib, RepoPaths.Content);
            Assert.Equal(bank.effects.Count + bank.songs.Count, report.clips);
            Assert.Contains("music/cave", lib.clipNames);
        }
        finally { SoundBank.renderInBackground = before; }
    }

    /// <summary>
    /// Summed in double because a track has millions of samples, and a float sum would lose small
    /// values to rounding at the scale the 1e-4 limit checks.
    /// </summary>
    private static float Mean(float[] s) { double m = 0; foreach (var v in s) m += v; return (float)(m / s.Length); }

    private static float MaxStep(float[] s) => Steps(s, 1).Max();

    /// <summary>
    /// Absolute first differences for order 1, second differences otherwise; callers pass 1 or 2.
    /// For 0, 1, 3 order 1 gives 1, 2 and order 2 gives 1. The input needs more samples than the
    /// order, or the result is empty or the allocation throws.
    /// </summary>
    private static float[] Steps(float[] s, int order)
    {
        var d = new float[s.Length - order];
        for (int i = 0; i < d.Length; i++) d[i] = order == 1 ? MathF.Abs(s[i + 1] - s[i]) : MathF.Abs(s[i + 2] - 2 * s[i + 1] + s[i]);
        return d;
    }

    private static float Percentile(float[] v, double p)
    {
        // Sorts a copy so the caller's array keeps its order.
        var c = (float[])v.Clone();
        Array.Sort(c);
        // The index is cut to a whole number and capped at the last element: with four values, 0.5
        // picks index 2 and 1.0 picks index 3. An empty array would give index -1 and throw.
        return c[(int)Math.Min(c.Length - 1, p * c.Length)];
    }
}
