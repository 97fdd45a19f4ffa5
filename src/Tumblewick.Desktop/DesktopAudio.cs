using System.Runtime.InteropServices;
using Microsoft.Xna.Framework.Audio;
using Tumblewick.Platform;

namespace Tumblewick.Desktop;

/// <summary>
/// Streams the engine's software mix to the sound device: 16-bit stereo at 44.1 kHz, a few short
/// buffers ahead. Without a device the game runs silent and says so in one log line: the sound
/// library's own complaints (ALSA prints a page of them when there is no card) are silenced before
/// the device is opened.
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
        QuietSoundLibrary();
        try { _out = new DynamicSoundEffectInstance(SampleRate, AudioChannels.Stereo); }
        catch (Exception e) { _out = null; _failure = e.Message.Split(", see console")[0].TrimEnd('.'); }
    }

    /// <summary>Starts streaming the engine's mix, or tells the engine there is no device (it logs that once).</summary>
    public void Attach(AudioSystem audio)
    {
        _audio = audio;
        if (_out == null)
        {
            audio.NoDevice(_failure);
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
            _out?.Dispose();
            _out = null;
            audio.NoDevice($"{e.GetType().Name}: {e.Message}");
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

    private static bool _quieted;

    /// <summary>
    /// On Linux the sound library reaches the device through ALSA, whose error handler writes every
    /// failed lookup to the console. A handler that drops them is installed once, before anything
    /// opens the device; the failure itself still reaches our log. Elsewhere this does nothing.
    /// </summary>
    public static unsafe void QuietSoundLibrary()
    {
        if (_quieted || !OperatingSystem.IsLinux()) return;
        _quieted = true;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;
        if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var set)) return;
        // the library stays loaded for the run, so the handler stays in place when the sound library opens it
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)set)(&DropAlsaMessage);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    private static void DropAlsaMessage(nint file, int line, nint function, int err, nint format) { }

    public void Dispose()
    {
        _out?.Stop();
        _out?.Dispose();
        _out = null;
    }
}
