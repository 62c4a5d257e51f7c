using BenchmarkDotNet.Attributes;
using Tornvik.Sensors;

namespace Tornvik.Benchmarks;

/// <summary>
/// The reply parser on the two replies the polling loop brings most often: a detector reading
/// (linearised through a loaded table) and a rotation angle. Allocation per reply should be none:
/// the returned token texts are shared.
/// </summary>
[MemoryDiagnoser]
public class ReplyParsingBenchmarks
{
    private const string YReply = "<<0:1:25:Y1.RAW=05DC,Y2.RAW=01F4:1234:>>";
    private const string RReply = "<<0:2:25:RX.RAW=B1E0,RY.RAW=01FC:1234:>>";

    private OrvantaSensor _tds = null!;
    private OrvantaSensor _tdm = null!;

    [GlobalSetup]
    public void Setup()
    {
        _tds = new OrvantaSensor("1");
        _tdm = new OrvantaSensor("2");
        var calibration = "<<0:1:25:Y.CALIBFACTORS=["
            + string.Join(',', Enumerable.Range(0, 19).SelectMany(k => new[] { -4000 + (500 * k), 2 * (-4000 + (500 * k)) }).Append(0)
                .Select(v => ((ushort)(short)v).ToString("X4", System.Globalization.CultureInfo.InvariantCulture)))
            + "]:1234:>>";
        _tds.waitingforresponse = true;
        if (_tds.rxHandler(calibration) != "C,")
        {
            throw new InvalidOperationException("The calibration table did not load.");
        }
    }

    [Benchmark]
    public string YReplyOfTds()
    {
        _tds.waitingforresponse = true;
        return _tds.rxHandler(YReply);
    }

    [Benchmark]
    public string RReplyOfTdm()
    {
        _tdm.waitingforresponse = true;
        return _tdm.rxHandler(RReply);
    }
}
