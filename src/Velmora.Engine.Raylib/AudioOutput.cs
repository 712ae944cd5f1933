using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Velmora.Engine.Raylib;

/// <summary>Fills an interleaved stereo buffer with the next frames of sound; returns the frames written.</summary>
public delegate int AudioRenderer(Span<float> interleavedStereo);

/// <summary>
/// The sound device: a 48 kHz stereo float stream refilled on the main thread from a software mixer.
/// With no device it stays silent and says so once.
/// </summary>
internal sealed class AudioOutput : IDisposable
{
    public const int SampleRate = 48000;
    public const int BufferFrames = 1024;

    AudioStream stream;
    readonly float[] buffer = new float[BufferFrames * 2];
    bool deviceOpen, deviceReady, streamOpen;

    /// <summary>True when sound reaches a device.</summary>
    public bool Available => streamOpen;
    /// <summary>Frames handed to the device so far.</summary>
    public long FramesWritten { get; private set; }

    /// <summary>Opens the device; false (and one log line) when there is none.</summary>
    public bool Open()
    {
        if (deviceOpen) return streamOpen;
        RL.InitAudioDevice();
        deviceOpen = true;
        deviceReady = RL.IsAudioDeviceReady();
        if (!deviceReady)
        {
            Log.Once("audio-none", LogLevel.Warning, "Audio device not available; running silently");
            return false;
        }
        RL.SetAudioStreamBufferSizeDefault(BufferFrames);
        stream = RL.LoadAudioStream(SampleRate, 32, 2);
        if (!RL.IsAudioStreamValid(stream))
        {
            Log.Once("audio-stream", LogLevel.Warning, "Audio stream could not be opened; running silently");
            return false;
        }
        RL.PlayAudioStream(stream);
        streamOpen = true;
        return true;
    }

    /// <summary>Refills every buffer the device has finished with; silence when <paramref name="source"/> is null
    /// or fails.</summary>
    public unsafe void Pump(AudioRenderer? source)
    {
        if (!streamOpen) return;
        int guard = 0;
        while (RL.IsAudioStreamProcessed(stream) && guard++ < 2)
        {
            var span = buffer.AsSpan();
            int frames = 0;
            if (source != null)
            {
                try { frames = Math.Clamp(source(span), 0, BufferFrames); }
                catch (Exception ex) { Log.Exception(ex, "audio mixer"); frames = 0; }
            }
            span[(frames * 2)..].Clear();
            for (int i = 0; i < frames * 2; i++)
            {
                var s = span[i];
                span[i] = float.IsFinite(s) ? Math.Clamp(s, -1f, 1f) : 0f;
            }
            fixed (float* p = buffer) RL.UpdateAudioStream(stream, p, BufferFrames);
            FramesWritten += BufferFrames;
        }
    }

    public void Dispose()
    {
        if (streamOpen) { RL.StopAudioStream(stream); RL.UnloadAudioStream(stream); streamOpen = false; }
        if (deviceReady) RL.CloseAudioDevice();
        deviceOpen = deviceReady = false;
    }
}
