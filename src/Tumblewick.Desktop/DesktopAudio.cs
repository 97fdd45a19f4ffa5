using Microsoft.Xna.Framework.Audio;
using Tumblewick.Platform;

namespace Tumblewick.Desktop;

/// <summary>
/// Streams the engine's software mix to the sound device: 16-bit stereo at 44.1 kHz, a few short
/// buffers ahead. Without a device the game runs silent (the engine logs that once).
/// </summary>
public sealed class DesktopAudio : IDisposable
{
    public const int SampleRate = AudioSystem.DefaultSampleRate;
    public const int FramesPerBuffer = 1024;
    public const int BuffersAhead = 3;

    private AudioSystem? _audio;
    private DynamicSoundEffectInstance? _out;
    private readonly float[] _mix = new float[FramesPerBuffer * 2];
    private readonly byte[] _pcm = new byte[FramesPerBuffer * 4];
    private string? _failure;

    public bool active => _out != null;

    /// <summary>Opens the sound device (it may be done before the game has booted).</summary>
    public DesktopAudio()
    {
        try { _out = new DynamicSoundEffectInstance(SampleRate, AudioChannels.Stereo); }
        catch (Exception e) { _out = null; _failure = $"{e.GetType().Name}: {e.Message}"; }
    }

    /// <summary>Starts streaming the engine's mix, or tells the engine there is no device (it logs that once).</summary>
    public void Attach(AudioSystem audio)
    {
        _audio = audio;
        if (_out == null)
        {
            Log.Info($"audio device unavailable: {_failure}");
            audio.deviceAvailable = false;
            return;
        }
        try
        {
            Pump();
            _out?.Play();
            audio.deviceAvailable = _out != null;
            if (_out != null) Log.Info("audio: streaming the mix at 44100 Hz stereo");
        }
        catch (Exception e)
        {
            Log.Info($"audio device unavailable: {e.GetType().Name}: {e.Message}");
            _out?.Dispose();
            _out = null;
            audio.deviceAvailable = false;
        }
    }

    /// <summary>Keeps a few buffers queued; called every frame.</summary>
    public void Pump()
    {
        if (_out == null || _audio == null) return;
        try
        {
            while (_out.PendingBufferCount < BuffersAhead)
            {
                _audio.Mix(_mix, SampleRate);
                for (int i = 0; i < _mix.Length; i++)
                {
                    short s = (short)(_mix[i] * 32767f);
                    _pcm[i * 2] = (byte)s;
                    _pcm[i * 2 + 1] = (byte)(s >> 8);
                }
                _out.SubmitBuffer(_pcm);
            }
        }
        catch (Exception e)
        {
            Log.Warning($"audio output stopped: {e.Message}");
            _out?.Dispose();
            _out = null;
            _audio.deviceAvailable = false;
        }
    }

    public void Dispose()
    {
        _out?.Stop();
        _out?.Dispose();
        _out = null;
    }
}
