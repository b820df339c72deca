using System.Text;

namespace Soak;

/// <summary>
/// Reads what a log file gained since the last call, line by line. A file that got shorter or was replaced
/// (rotated) is read again from its start; a line still being written waits for its end.
/// </summary>
public sealed class LogFollower
{
    private const int ChunkBytes = 1 << 16;
    /// <summary>Bytes of the file's start remembered to tell a new file of the same name.</summary>
    private const int HeadBytes = 64;

    private readonly string _path;
    private long _offset;
    private byte[] _head = Array.Empty<byte>();
    private readonly StringBuilder _partial = new();
    private readonly byte[] _buffer = new byte[ChunkBytes];
    private readonly Decoder _decoder = new UTF8Encoding(false).GetDecoder();
    private readonly char[] _chars = new char[ChunkBytes + 4];

    public LogFollower(string path) => _path = path;

    /// <summary>Times the file was found shorter or replaced.</summary>
    public int Rotations { get; private set; }

    /// <summary>Hands every complete new line to the action.</summary>
    public void ReadNew(Action<string> line)
    {
        FileStream stream;
        try { stream = new FileStream(_path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete); }
        catch (FileNotFoundException) { return; }
        catch (DirectoryNotFoundException) { return; }
        using (stream)
        {
            if (Replaced(stream))
            {
                Rotations++;
                _offset = 0;
                _head = Array.Empty<byte>();
                _partial.Clear();
                _decoder.Reset();
            }
            stream.Seek(_offset, SeekOrigin.Begin);
            int n;
            while ((n = stream.Read(_buffer, 0, _buffer.Length)) > 0)
            {
                if (_head.Length < HeadBytes && _offset < HeadBytes)
                    _head = _head.Concat(_buffer.Take((int)Math.Min(n, HeadBytes - _offset))).ToArray();
                _offset += n;
                int count = _decoder.GetChars(_buffer, 0, n, _chars, 0);
                int start = 0;
                for (int i = 0; i < count; i++)
                {
                    if (_chars[i] != '\n') continue;
                    _partial.Append(_chars, start, i - start);
                    if (_partial.Length > 0 && _partial[^1] == '\r') _partial.Length--;
                    line(_partial.ToString());
                    _partial.Clear();
                    start = i + 1;
                }
                _partial.Append(_chars, start, count - start);
            }
        }
    }

    /// <summary>The file is shorter than what was read, or begins otherwise than it did: a new file.</summary>
    private bool Replaced(FileStream stream)
    {
        if (stream.Length < _offset) return true;
        if (_head.Length == 0) return false;
        var now = new byte[_head.Length];
        stream.Seek(0, SeekOrigin.Begin);
        int got = 0, n;
        while (got < now.Length && (n = stream.Read(now, got, now.Length - got)) > 0) got += n;
        return got < now.Length || !now.AsSpan().SequenceEqual(_head);
    }
}
