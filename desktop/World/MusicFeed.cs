namespace Desktop.WorldView;

/// <summary>One voice's samples as the audio device's thread reads them: from memory, wrapping when it loops, then silence.</summary>
public sealed class MusicFeed
{
    private readonly short[] _samples;
    private int _position;
    private volatile bool _ended;

    public MusicFeed(short[] samples, bool loop)
    {
        _samples = samples;
        Loop = loop;
        _ended = samples.Length == 0;
    }

    public bool Loop { get; }
    /// <summary>True once a clip that does not loop has been read to its end.</summary>
    public bool Ended => _ended;

    /// <summary>Fills the buffer with the next samples; what is left after the end is silence.</summary>
    public void Read(Span<short> buffer)
    {
        int i = 0;
        while (i < buffer.Length && !_ended)
        {
            int n = Math.Min(buffer.Length - i, _samples.Length - _position);
            _samples.AsSpan(_position, n).CopyTo(buffer[i..]);
            i += n;
            _position += n;
            if (_position < _samples.Length) continue;
            if (Loop) _position = 0;
            else _ended = true;
        }
        buffer[i..].Clear();
    }
}
