using Tumblewick.Platform;
using Tumblewick.Tests.Platform;

namespace Tumblewick.Tests.Audio;

/// <summary>The mixer's master stage: loud mixes stay under the ceiling without flat tops, quiet ones pass untouched.</summary>
public class MixerLimiterTests
{
    private const int Rate = AudioSystem.DefaultSampleRate;
    private const int Chunk = 1024;   // the desktop's buffer

    /// <summary>Interleaved stereo: the left channel is <paramref name="f"/>, the right a little quieter.</summary>
    private static float[] Stereo(int frames, Func<int, float> f)
    {
        var s = new float[frames * 2];
        for (int i = 0; i < frames; i++) { s[i * 2] = f(i); s[i * 2 + 1] = 0.8f * f(i); }
        return s;
    }

    private static float Sine(int i, double hz, double amp) => (float)(amp * Math.Sin(2 * Math.PI * hz * i / Rate));

    /// <summary>Runs the signal through frame by frame; returns the output and the gain after each frame.</summary>
    private static (float[] output, float[] gain) Run(MasterLimiter limiter, float[] input)
    {
        var output = (float[])input.Clone();
        var gain = new float[input.Length / 2];
        for (int f = 0; f < gain.Length; f++)
        {
            limiter.Process(output.AsSpan(f * 2, 2), Rate);
            gain[f] = limiter.gain;
        }
        return (output, gain);
    }

    public static TheoryData<double, double> Overloads => new()
    {
        { 441, 3 },     // a loud tone
        { 55, 1.6 },    // bass just over full scale: long half-waves test the hold
        { 3000, 12 },   // many effects on top of each other
    };

    [Theory]
    [MemberData(nameof(Overloads))]
    public void Sustained_overload_stays_under_the_ceiling_without_flat_tops(double hz, double amp)
    {
        var input = Stereo(Rate, i => Sine(i, hz, amp));
        var output = (float[])input.Clone();
        var limiter = new MasterLimiter();
        for (int start = 0; start < output.Length; start += Chunk * 2)
            limiter.Process(output.AsSpan(start, Math.Min(Chunk * 2, output.Length - start)), Rate);

        Assert.All(output, s => Assert.InRange(s, -MasterLimiter.Ceiling, MasterLimiter.Ceiling));
        // Once settled the tone is turned down as a whole: out/in is the same at every sample that
        // matters, so the waveform keeps its shape (a clipper or a bent top would break this).
        int settled = Rate / 20;
        double lo = double.MaxValue, hi = 0, peak = 0;
        for (int i = settled * 2; i < output.Length; i++)
        {
            peak = Math.Max(peak, Math.Abs(output[i]));
            if (Math.Abs(input[i]) < 0.3 * amp) continue;
            double ratio = output[i] / input[i];
            lo = Math.Min(lo, ratio); hi = Math.Max(hi, ratio);
        }
        Assert.True(hi / lo < 1.01, $"gain wobbles over the waveform: {lo:0.0000}..{hi:0.0000}");
        Assert.InRange(peak, 0.85, MasterLimiter.Threshold + 1e-4);   // turned down to the threshold, not further
    }

    [Fact]
    public void A_mix_under_the_threshold_passes_bit_for_bit()
    {
        var rng = new Random(7);
        var input = Stereo(Rate / 2, i => Sine(i, 220, 0.5) + Sine(i, 1500, 0.3) + (float)(rng.NextDouble() - 0.5) * 0.1f);
        Assert.True(input.Max(MathF.Abs) <= MasterLimiter.Threshold);
        var output = (float[])input.Clone();
        var limiter = new MasterLimiter();
        limiter.Process(output, Rate);
        Assert.Equal(input, output);
        Assert.Equal(1f, limiter.gain);
    }

    [Fact]
    public void After_a_burst_the_gain_comes_back_smoothly_within_the_release()
    {
        int burstStart = Rate / 5, burstEnd = burstStart + Rate * 3 / 10, total = burstEnd + Rate / 2;
        var input = Stereo(total, i => Sine(i, 330, 0.3) + (i >= burstStart && i < burstEnd ? Sine(i, 97, 3) : 0));
        var (output, gain) = Run(new MasterLimiter(), input);

        Assert.All(output, s => Assert.InRange(s, -MasterLimiter.Ceiling, MasterLimiter.Ceiling));
        // untouched before the burst
        Assert.Equal(input.AsSpan(0, burstStart * 2).ToArray(), output.AsSpan(0, burstStart * 2).ToArray());
        // turned well down during it, still down just after it (a release, not a jump)
        Assert.InRange(gain[burstEnd - 1], 0.2f, 0.35f);
        Assert.True(gain[burstEnd + Rate / 100] < 0.5f, $"gain {gain[burstEnd + Rate / 100]} 10 ms after the burst");
        // the gain never jumps: no clicks from the master stage
        float step = 0;
        for (int i = 1; i < gain.Length; i++) step = Math.Max(step, Math.Abs(gain[i] - gain[i - 1]));
        Assert.True(step < 0.02f, $"gain step {step}");
        // back to exactly 1 within the release time, and the quiet tone passes unchanged again
        int back = burstEnd + (int)(MasterLimiter.ReleaseSeconds * Rate) + 1;
        Assert.All(gain[back..], g => Assert.Equal(1f, g));
        Assert.Equal(input.AsSpan(back * 2).ToArray(), output.AsSpan(back * 2).ToArray());
    }

    [Fact]
    public void Many_sources_at_once_stay_under_the_ceiling_and_one_alone_is_untouched_again()
    {
        using var t = new TestEngine();
        var audio = t.engine.audio;
        const int n = 40;
        var sources = new AudioSource[n];
        for (int k = 0; k < n; k++)
        {
            double hz = 110 * (1 + k * 0.37);
            var samples = new float[Rate];
            for (int i = 0; i < samples.Length; i++) samples[i] = Sine(i, hz, 0.7);
            sources[k] = new GameObject("voice" + k).AddComponent<AudioSource>();
            sources[k].clip = new AudioClip("test/tone" + k, samples);
            sources[k].loop = true;
            sources[k].volume = 0.8f;
            sources[k].Play();
        }
        var blip = new AudioClip("test/blip", Enumerable.Range(0, Rate / 10).Select(i => Sine(i, 880, 0.9)).ToArray());
        for (int k = 0; k < 30; k++) sources[k].PlayOneShot(blip, 1f);
        Assert.Equal(n + 30, audio.playingVoices);

        var buffer = new float[Chunk * 2];
        double peak = 0, sumSq = 0;
        int count = 0;
        long allocated = 0;
        for (int b = 0; b < Rate / Chunk; b++)
        {
            if (b == 10) allocated = GC.GetAllocatedBytesForCurrentThread();   // the blips have ended by now
            audio.Mix(buffer, Rate);
            foreach (var s in buffer) { peak = Math.Max(peak, Math.Abs(s)); sumSq += s * s; count++; }
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - allocated);   // mixing and limiting allocate nothing
        Assert.InRange(peak, 0.85, MasterLimiter.Ceiling);
        Assert.True(Math.Sqrt(sumSq / count) > 0.2, "the limited mix is still loud");
        Assert.True(audio.limiter.gain < 0.3f, $"gain {audio.limiter.gain}: the mix was turned down, not just bent");

        // all but one stop: after the release that one comes out exactly as its clip times its volume
        for (int k = 1; k < n; k++) sources[k].Stop();
        int releaseFrames = (int)(MasterLimiter.ReleaseSeconds * Rate) + 1;
        var skip = new float[releaseFrames * 2];
        audio.Mix(skip, Rate);
        double pos = sources[0].time * (double)Rate;
        audio.Mix(buffer, Rate);
        Assert.Equal(1f, audio.limiter.gain);
        var clip = sources[0].clip!.samples;
        for (int i = 0; i < Chunk; i++)
        {
            float expected = clip[((int)Math.Round(pos) + i) % clip.Length] * 0.8f;
            Assert.Equal(expected, buffer[i * 2], 5);
            Assert.Equal(expected, buffer[i * 2 + 1], 5);
        }
    }
}
