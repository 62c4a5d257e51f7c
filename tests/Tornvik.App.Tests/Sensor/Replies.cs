using System.Globalization;

namespace Tornvik.App.Tests.Sensor;

/// <summary>Reply texts as the laser sensors frame them.</summary>
internal static class Replies
{
    public static string Y(string address, string x1, string x2) => $"<<0:{address}:25:Y1.RAW={x1},Y2.RAW={x2}:1234:>>";

    public static string Y(string address, int x1, int x2) => Y(address, Hex(x1), Hex(x2));

    public static string R(string address, int x, int y) => $"<<0:{address}:25:RX.RAW={Hex(x)},RY.RAW={Hex(y)}:1234:>>";

    public static string BatteryLong(string value, string code) => $"<<0:1:25:Battery={value},STATUS=0x{code}:1234:>>";

    public static string BatteryShort(string value) => $"<<0:1:25:Battery={value}:1234:>>";

    public static string Calibration(IEnumerable<int> values) =>
        "<<0:1:25:Y.CALIBFACTORS=[" + string.Join(',', values.Select(Hex)) + "]:1234:>>";

    /// <summary>The example table of the conversion's documentation: x_k = −4000 + 500k, y_k = 2 x_k, k = 0 … 18.</summary>
    public static int[] ExampleTable(int points = 19) =>
        Enumerable.Range(0, points).SelectMany(k => new[] { -4000 + (500 * k), 2 * (-4000 + (500 * k)) }).ToArray();

    /// <summary>Four hexadecimal digits of a 16-bit two's-complement value.</summary>
    public static string Hex(int value) => ((ushort)(short)value).ToString("X4", CultureInfo.InvariantCulture);
}
