namespace Platform.Audio;

/// <summary>
/// Writes everything mixed to a WAV file, paced by the frame clock. The file is written beside the target
/// and moved into place when the output is closed, so a crash never leaves a half-written WAV there.
/// </summary>
public sealed class WavFileAudioOutput : IAudioOutput
{
    private readonly string _path;
    private readonly string _temp;
    private readonly bool _asFloat;
    private FileStream? _stream;
    private byte[] _bytes = Array.Empty<byte>();
    private long _dataBytes;

    public WavFileAudioOutput(string path, int sampleRate = 48000, bool asFloat = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        _path = Path.GetFullPath(path);
        _temp = _path + ".tmp";
        _asFloat = asFloat;
        SampleRate = sampleRate;
        _stream = new FileStream(_temp, FileMode.Create, FileAccess.ReadWrite, FileShare.None);
        _stream.Write(new byte[44]);
    }

    public int SampleRate { get; }
    public bool IsRealTime => false;
    public int FramesWanted => 0;

    /// <summary>The file written when the output closes.</summary>
    public string FilePath => _path;

    public void Write(ReadOnlySpan<float> interleavedStereo)
    {
        if (_stream == null) return;
        var need = interleavedStereo.Length * (_asFloat ? 4 : 2);
        if (_bytes.Length < need) _bytes = new byte[need];
        WavCodec.WriteSamples(interleavedStereo, _bytes, _asFloat);
        _stream.Write(_bytes, 0, need);
        _dataBytes += need;
    }

    /// <summary>Finishes the header and moves the file into place.</summary>
    public void Dispose()
    {
        var stream = _stream;
        if (stream == null) return;
        _stream = null;
        var header = new byte[44];
        WavCodec.WriteHeader(header, 2, SampleRate, _asFloat, _dataBytes);
        stream.Position = 0;
        stream.Write(header);
        stream.Flush(flushToDisk: true);
        stream.Dispose();
        File.Move(_temp, _path, overwrite: true);
    }
}
