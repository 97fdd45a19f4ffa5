namespace Tumblewick.Platform;

/// <summary>
/// The mixer's master stage: keeps the stereo mix under full scale however many voices sound at
/// once, without look-ahead (so it adds no latency).
/// <para>
/// One gain for both channels. A peak above <see cref="Threshold"/> pulls the gain down to
/// bring it to the threshold, smoothly within about <see cref="AttackSeconds"/>; while peaks of
/// about that size keep coming the gain holds still (so a loud tone is turned down, not bent);
/// once they stop it waits <see cref="HoldSeconds"/> and comes back to exactly 1 by
/// <see cref="ReleaseSeconds"/> after the last loud peak. The few samples of a sudden transient
/// that arrive before the gain has come down go through a soft knee that bends smoothly from the
/// threshold towards <see cref="Ceiling"/>: the output never passes the ceiling and is never cut
/// flat. A mix that stays at or under the threshold passes through unchanged, bit for bit.
/// </para>
/// Nothing allocates; the coefficients follow the sample rate of the buffer.
/// </summary>
public sealed class MasterLimiter
{
    /// <summary>Peaks above this are turned down; everything at or below it is untouched.</summary>
    public const float Threshold = 0.9f;
    /// <summary>The output never goes past this.</summary>
    public const float Ceiling = 0.98f;
    /// <summary>Time constant of the gain coming down.</summary>
    public const float AttackSeconds = 0.001f;
    /// <summary>How long the gain stays down after the last loud peak before it starts to recover.</summary>
    public const float HoldSeconds = 0.02f;
    /// <summary>After the last loud peak the gain is back at 1 within this time (hold included).</summary>
    public const float ReleaseSeconds = 0.15f;

    /// <summary>A gain this close to 1 (0.004 dB) ends the release at exactly 1.</summary>
    private const float UnitySnap = 0.9995f;
    /// <summary>A peak that would need at most this much more gain than the one held renews the hold.</summary>
    private const float RenewRatio = 1.05f;

    private float _held = 1f;   // gain the last loud peaks asked for, held and then released
    private float _gain = 1f;   // gain applied, following _held with the attack smoothing
    private int _holdLeft;
    private int _sampleRate;
    private float _attack, _release;
    private int _holdFrames;

    /// <summary>The gain applied to the last frame (1 when nothing was turned down).</summary>
    public float gain => _gain;

    /// <summary>Forgets any gain reduction in progress.</summary>
    public void Reset()
    {
        _held = 1f;
        _gain = 1f;
        _holdLeft = 0;
    }

    private void Configure(int sampleRate)
    {
        _sampleRate = sampleRate;
        _attack = MathF.Exp(-1f / (AttackSeconds * sampleRate));
        _holdFrames = Math.Max(1, (int)MathF.Round(HoldSeconds * sampleRate));
        // From the deepest reduction (gain 0) to within the snap of 1 in the frames after the hold.
        float releaseFrames = MathF.Max(1f, (ReleaseSeconds - HoldSeconds) * sampleRate - 1f);
        _release = MathF.Pow(1f - UnitySnap, 1f / releaseFrames);
    }

    /// <summary>Limits interleaved stereo (left, right) in place.</summary>
    public void Process(Span<float> interleavedStereo, int sampleRate)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (sampleRate != _sampleRate) Configure(sampleRate);
        int frames = interleavedStereo.Length / 2;
        float held = _held, gain = _gain, attack = _attack, release = _release;
        int holdLeft = _holdLeft, holdFrames = _holdFrames;
        for (int i = 0; i < frames; i++)
        {
            float l = interleavedStereo[i * 2], r = interleavedStereo[i * 2 + 1];
            float peak = MathF.Max(MathF.Abs(l), MathF.Abs(r));
            float want = peak > Threshold ? Threshold / peak : 1f;
            if (want < held) { held = want; holdLeft = holdFrames; }
            else if (want < 1f && want <= held * RenewRatio) holdLeft = holdFrames;
            else if (holdLeft > 0) holdLeft--;
            else if (held < 1f)
            {
                held = want + (held - want) * release;
                if (held > UnitySnap) held = 1f;
            }
            gain = held < gain ? held + (gain - held) * attack : held;
            if (gain != 1f) { l *= gain; r *= gain; }
            interleavedStereo[i * 2] = Knee(l);
            interleavedStereo[i * 2 + 1] = Knee(r);
        }
        _held = held; _gain = gain; _holdLeft = holdLeft;
    }

    /// <summary>Unchanged up to the threshold, then bends (with no kink) towards the ceiling.</summary>
    private static float Knee(float x)
    {
        float a = MathF.Abs(x);
        if (!(a > Threshold)) return x;
        const float room = Ceiling - Threshold;
        float y = Threshold + room * MathF.Tanh((a - Threshold) / room);
        return x < 0 ? -y : y;
    }
}
