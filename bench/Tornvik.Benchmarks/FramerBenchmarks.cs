using System.Text;
using BenchmarkDotNet.Attributes;
using Tornvik.Link.Streams;

namespace Tornvik.Benchmarks;

/// <summary>
/// The stream link's framer on what a reader gets from a socket: 64 detector replies in one
/// chunk, and the same replies one byte at a time. The only allocation should be each reply's text.
/// </summary>
[MemoryDiagnoser]
public class FramerBenchmarks
{
    private const string YReply = "<<0:1:11:Y1.RAW=05DC,Y2.RAW=01F4:1234:>>";

    private readonly StreamFramer _framer = new();
    private readonly List<string> _frames = new(64);
    private byte[] _chunk = [];

    [GlobalSetup]
    public void Setup() => _chunk = Encoding.Latin1.GetBytes(string.Concat(Enumerable.Repeat(YReply, 64)));

    [Benchmark]
    public int SixtyFourRepliesInOneChunk()
    {
        _frames.Clear();
        _framer.Push(_chunk, _frames);
        return _frames.Count;
    }

    [Benchmark]
    public int SixtyFourRepliesOneByteAtATime()
    {
        _frames.Clear();
        for (var i = 0; i < _chunk.Length; i++)
        {
            _framer.Push(_chunk.AsSpan(i, 1), _frames);
        }

        return _frames.Count;
    }
}
