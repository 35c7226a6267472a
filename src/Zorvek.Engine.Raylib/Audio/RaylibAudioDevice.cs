using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Zorvek.Engine.Raylib;

/// <summary>
/// The desktop audio output: one raylib audio stream (44100 Hz, 32-bit float, stereo) fed from the
/// runtime's mixer. Call <see cref="Pump"/> once per frame on the main thread; it refills every
/// stream buffer the device has finished with by calling <see cref="AudioSystem.Mix"/>.
/// <para>With no output device (no sound card) it logs once and runs silent: <see cref="Pump"/> then
/// only moves the voices on by the frame's real time, so sounds still end when they should.</para>
/// </summary>
public sealed unsafe class RaylibAudioDevice : IDisposable
{
    /// <summary>Frames per stream half-buffer: ~23 ms, so a sound starts within about two of them.</summary>
    public const int DefaultBufferFrames = 1024;

    private readonly int _bufferFrames;
    private readonly float[] _buffer;
    private AudioStream _stream;
    private bool _deviceOpened;
    private bool _streaming;
    private bool _started;
    private bool _silent;

    public RaylibAudioDevice(int bufferFrames = DefaultBufferFrames)
    {
        if (bufferFrames < 256 || bufferFrames > 16384) throw new ArgumentOutOfRangeException(nameof(bufferFrames), bufferFrames, "buffer must be 256..16384 frames");
        _bufferFrames = bufferFrames;
        _buffer = new float[bufferFrames * 2];
    }

    /// <summary>True while sound goes to a real device.</summary>
    public bool IsOpen => _streaming;
    /// <summary>True once opening found no device; every later call does nothing but keep time.</summary>
    public bool IsSilent => _silent;

    /// <summary>Opens the default output device and the stream. False (logged once) when there is no
    /// device; the game runs on without sound.</summary>
    public bool TryOpen(EngineLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (_streaming) return true;
        if (_silent) return false;

        InitAudioDevice();
        _deviceOpened = true;
        if (!IsAudioDeviceReady())
        {
            GoSilent(log, "audio: no output device, running silent");
            return false;
        }

        SetAudioStreamBufferSizeDefault(_bufferFrames);
        _stream = LoadAudioStream(AudioSystem.OutputSampleRate, 32, 2);
        if (!IsAudioStreamValid(_stream))
        {
            GoSilent(log, "audio: could not open an output stream, running silent");
            return false;
        }
        _streaming = true;
        _started = false;
        log.Info($"audio: output open ({AudioSystem.OutputSampleRate} Hz stereo, {_bufferFrames}-frame buffers)");
        return true;
    }

    /// <summary>Feeds the device from the mixer; once per frame, after the runtime's tick.</summary>
    public void Pump(AudioSystem audio)
    {
        ArgumentNullException.ThrowIfNull(audio);
        if (!_streaming)
        {
            // Silent (or never opened): keep sounds on their real-time schedule.
            audio.Advance(audio.FrameRealSeconds);
            return;
        }
        // The stream has two halves; refill whichever the device has played (at most both).
        for (int i = 0; i < 2 && IsAudioStreamProcessed(_stream); i++)
        {
            audio.Mix(_buffer);
            fixed (float* p = _buffer) UpdateAudioStream(_stream, p, _bufferFrames);
        }
        if (!_started)
        {
            PlayAudioStream(_stream);
            _started = true;
        }
    }

    /// <summary>Closes the stream and the device. Safe to call more than once, or without a device.</summary>
    public void Close()
    {
        if (_streaming)
        {
            StopAudioStream(_stream);
            UnloadAudioStream(_stream);
            _streaming = false;
            _started = false;
        }
        if (_deviceOpened)
        {
            if (IsAudioDeviceReady()) CloseAudioDevice();
            _deviceOpened = false;
        }
    }

    public void Dispose() => Close();

    private void GoSilent(EngineLog log, string message)
    {
        _silent = true;
        if (IsAudioDeviceReady()) CloseAudioDevice();
        _deviceOpened = false;
        log.Warning(message);
    }
}
