using System.Buffers.Binary;
using Wobblepot.Platform.Core;

namespace Wobblepot.Platform.Audio;

/// <summary>
/// An audio output that mixes every frame's voices in software (<see cref="AudioMixer"/>) and
/// writes the result to a 16-bit stereo WAV file, one frame of game time per frame, so a run can be
/// heard, and checked, on a machine without a sound device. The file is complete once disposed.
/// </summary>
public sealed class WavRecorder : IAudioOutput, IDisposable
{
    public const int BitsPerSample = 16;
    public const int Channels = 2;
    private const int HeaderBytes = 44;

    private readonly World _world;
    private readonly AudioMixer _mixer;
    private readonly FileStream _file;
    private readonly List<float> _block = new();
    private double _lastTime;
    private long _dataBytes;
    private bool _disposed;

    /// <summary>Opens (replacing) <paramref name="path"/> and records from <paramref name="world"/>'s current time on.</summary>
    public WavRecorder(World world, string path, int sampleRate = 44100)
    {
        _world = world;
        _mixer = new AudioMixer(sampleRate);
        _file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        _file.Write(Header(sampleRate, 0));
        _lastTime = world.Time.TimeAsDouble;
    }

    /// <summary>Samples that had to be clamped to full scale so far (a mix that clips counts here).</summary>
    public long ClippedSamples { get; private set; }

    /// <summary>Sample frames written so far.</summary>
    public long FramesWritten => _dataBytes / (Channels * BitsPerSample / 8);

    public void Update(IReadOnlyList<AudioVoice> voices)
    {
        if (_disposed) return;
        var now = _world.Time.TimeAsDouble;
        _block.Clear();
        _mixer.Mix(voices, now - _lastTime, _block);
        _lastTime = now;
        var buffer = new byte[_block.Count * 2];
        for (var i = 0; i < _block.Count; i++)
        {
            var s = _block[i];
            if (s is > 1f or < -1f) ClippedSamples++;
            var pcm = (short)MathF.Round(Math.Clamp(s, -1f, 1f) * short.MaxValue);
            BinaryPrimitives.WriteInt16LittleEndian(buffer.AsSpan(i * 2), pcm);
        }
        _file.Write(buffer);
        _dataBytes += buffer.Length;
    }

    private static byte[] Header(int sampleRate, long dataBytes)
    {
        var h = new byte[HeaderBytes];
        var size = (uint)Math.Min(uint.MaxValue - 36, dataBytes);
        "RIFF"u8.CopyTo(h);
        BinaryPrimitives.WriteUInt32LittleEndian(h.AsSpan(4), 36 + size);
        "WAVEfmt "u8.CopyTo(h.AsSpan(8));
        BinaryPrimitives.WriteUInt32LittleEndian(h.AsSpan(16), 16);
        BinaryPrimitives.WriteUInt16LittleEndian(h.AsSpan(20), 1); // integer PCM
        BinaryPrimitives.WriteUInt16LittleEndian(h.AsSpan(22), Channels);
        BinaryPrimitives.WriteUInt32LittleEndian(h.AsSpan(24), (uint)sampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(h.AsSpan(28), (uint)(sampleRate * Channels * BitsPerSample / 8));
        BinaryPrimitives.WriteUInt16LittleEndian(h.AsSpan(32), Channels * BitsPerSample / 8);
        BinaryPrimitives.WriteUInt16LittleEndian(h.AsSpan(34), BitsPerSample);
        "data"u8.CopyTo(h.AsSpan(36));
        BinaryPrimitives.WriteUInt32LittleEndian(h.AsSpan(40), size);
        return h;
    }

    /// <summary>Puts the final sizes in the header and closes the file.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _file.Position = 0;
        _file.Write(Header(_mixer.SampleRate, _dataBytes));
        _file.Dispose();
    }
}
