namespace Tornvik.Link.Streams;

/// <summary>
/// Cuts a byte stream into whole frames, "&lt;&lt;" … "&gt;&gt;", whatever chunks the bytes arrive
/// in. Pure: it reads no clock and touches no stream, so one instance belongs to one reader.
/// </summary>
/// <remarks>
/// <para>Bytes are read as Latin-1, one character each, so no byte sequence can fail to decode.
/// Bytes before a start marker are garbage and are dropped. A frame that is still open when a new
/// start marker arrives will never end: it is handed out as it is (a cut-off reply, which the
/// sensor's parser reads as far as it goes, as it would over any poor link) and the new frame
/// begins. A frame that grows past <see cref="MaxLength"/> without an end is dropped whole and the
/// framer waits for the next start marker, so memory stays bounded whatever arrives.</para>
/// </remarks>
public sealed class StreamFramer
{
    /// <summary>
    /// Longer than any real frame: the longest reply, a calibration table of 40 values, is under
    /// 400 characters.
    /// </summary>
    public const int DefaultMaxLength = 1024;

    private readonly char[] _buffer;
    private int _length;
    private bool _inFrame;
    private bool _lastWasLt;

    public StreamFramer(int maxLength = DefaultMaxLength)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxLength, 4);
        MaxLength = maxLength;
        _buffer = new char[maxLength];
    }

    /// <summary>The longest frame handed out; a longer one is dropped.</summary>
    public int MaxLength { get; }

    /// <summary>Bytes dropped because no frame was open.</summary>
    public long GarbageBytes { get; private set; }

    /// <summary>Frames dropped for growing past <see cref="MaxLength"/>.</summary>
    public int Overlong { get; private set; }

    /// <summary>Frames handed out without their end because a new frame began.</summary>
    public int CutOff { get; private set; }

    /// <summary>Characters of an open frame waiting for its end.</summary>
    public int Pending => _inFrame ? _length : 0;

    /// <summary>Reads <paramref name="bytes"/> and adds every frame they complete to <paramref name="frames"/>, in order.</summary>
    public void Push(ReadOnlySpan<byte> bytes, ICollection<string> frames)
    {
        ArgumentNullException.ThrowIfNull(frames);
        foreach (var b in bytes)
        {
            var c = (char)b;
            if (!_inFrame)
            {
                if (c == '<' && _lastWasLt)
                {
                    _inFrame = true;
                    _buffer[0] = '<';
                    _buffer[1] = '<';
                    _length = 2;
                    _lastWasLt = false;
                    // The first '<' was counted as garbage when it seemed to be one.
                    GarbageBytes--;
                    continue;
                }

                _lastWasLt = c == '<';
                GarbageBytes++;
                continue;
            }

            if (_length == MaxLength)
            {
                Overlong++;
                _inFrame = false;
                _length = 0;
                _lastWasLt = c == '<';
                GarbageBytes++;
                continue;
            }

            _buffer[_length++] = c;
            if (c == '>' && _length >= 4 && _buffer[_length - 2] == '>')
            {
                frames.Add(new string(_buffer, 0, _length));
                _inFrame = false;
                _length = 0;
                _lastWasLt = false;
            }
            else if (c == '<' && _length >= 4 && _buffer[_length - 2] == '<')
            {
                // A new start inside an open frame: the open one was cut off.
                if (_length > 4)
                {
                    frames.Add(new string(_buffer, 0, _length - 2));
                    CutOff++;
                }

                _length = 2;
            }
        }
    }

    /// <summary>Forgets an open frame, as when its stream closes: it never ended, so nobody gets it.</summary>
    public void Reset()
    {
        _inFrame = false;
        _length = 0;
        _lastWasLt = false;
    }
}
