namespace Tornvik.Sensors;

public sealed partial class OrvantaSensor
{
    /// <summary>Returned alone when no command was outstanding.</summary>
    public const string NOT_WAITING = "NW";

    private const string EndOfValues = ":1234:>>";
    private const string Y1Marker = "Y1.RAW=";
    private const string Y2Marker = "Y2.RAW=";
    private const string RxMarker = "RX.RAW=";
    private const string RyMarker = "RY.RAW=";
    private const string BatteryMarker = "Battery=";
    private const string StatusWord = "STATUS";
    private const string StatusMarker = "STATUS=";
    private const string StatusEnd = ",STATUS=";
    private const string CalibrationMarker = "Y.CALIBFACTORS=";
    private const string OkField = ":Ok:";
    private const string NokField = ":Nok:";

    // The status code starts this many characters after the start of "STATUS=".
    private const int StatusCodeOffset = 9;

    // Entries 0 to 37 hold the calibration points the conversion uses.
    private const int LoadedEntries = 38;

    private static readonly float s_rad2Deg = (float)(180.0 / Math.PI);

    // Token texts in the order they are reported; one bit each.
    private static readonly string[] s_tokenNames = ["LH,", "Y,", "R,", "B,", "C,", "timeout,", "Ok,", "Nok,"];
    private static readonly string?[] s_tokenTexts = new string?[1 << 8];

    [Flags]
    private enum Token
    {
        None = 0,
        LaserHit = 1 << 0,
        Y = 1 << 1,
        R = 1 << 2,
        Battery = 1 << 3,
        Calibration = 1 << 4,
        Timeout = 1 << 5,
        Ok = 1 << 6,
        Nok = 1 << 7,
    }

    /// <summary>
    /// Handles one reply (or a link "timeout" text) and returns its tokens, in this order and each at
    /// most once: "LH," (the laser-hit state changed), "Y,", "R,", "B,", "C,", "timeout,", "Ok,",
    /// "Nok,". Returns "NW" and changes nothing when no command was outstanding.
    /// </summary>
    /// <remarks>
    /// Never throws. A malformed value (a boundary marker missing or before the value, a value empty,
    /// not hexadecimal or too large) ends the parse there: the tokens gathered so far are returned,
    /// fields already written keep their new values, and the text is reported to <see cref="Log"/>.
    /// </remarks>
    public string rxHandler(string inputs)
    {
        if (!waitingforresponse)
        {
            return NOT_WAITING;
        }

        waitingforresponse = false;
        var tokens = Token.None;
        if (!ParseReply((inputs ?? string.Empty).AsSpan(), ref tokens))
        {
            Log?.Warning("Exception while parsing: " + inputs);
        }

        return TokenText(tokens);
    }

    // Each step is an independent test of the text; false when a value was malformed.
    private bool ParseReply(ReadOnlySpan<char> text, ref Token tokens)
    {
        if (Contains(text, Y1Marker) && Contains(text, Y2Marker))
        {
            if (!HandleY(text, ref tokens))
            {
                return false;
            }

            tokens |= Token.Y;
        }

        if (Contains(text, RxMarker) && Contains(text, RyMarker))
        {
            if (!HandleR(text))
            {
                return false;
            }

            tokens |= Token.R;
        }

        if (Contains(text, BatteryMarker))
        {
            if (!HandleBattery(text))
            {
                return false;
            }

            tokens |= Token.Battery;
        }

        if (Contains(text, CalibrationMarker))
        {
            if (!LoadLinTable(text))
            {
                return false;
            }

            tokens |= Token.Calibration;
        }

        if (Contains(text, Link.LinkStatus.Timeout))
        {
            tokens |= Token.Timeout;
        }

        if (Contains(text, OkField))
        {
            tokens |= Token.Ok;
        }

        if (Contains(text, NokField))
        {
            tokens |= Token.Nok;
        }

        return true;
    }

    private bool HandleY(ReadOnlySpan<char> text, ref Token tokens)
    {
        if (!TryValue(text, Y1Marker, ",", out var first) || !TryParseHex16(first, out var x1))
        {
            return false;
        }

        iX1 = x1;
        if (!TryValue(text, Y2Marker, EndOfValues, out var second) || !TryParseHex16(second, out var x2))
        {
            return false;
        }

        iX2 = x2;
        Array.Copy(Yraw, 0, Yraw, 1, Yraw.Length - 1);
        var sum = iX1 + iX2;
        if (sum <= 1019)
        {
            Yraw[0] = Samples.Invalid;
            if (laserhit || laserOverflow)
            {
                tokens |= Token.LaserHit;
            }

            laserhit = false;
            laserOverflow = false;
        }
        else if (sum >= 2821)
        {
            Yraw[0] = Samples.Invalid;
            if (!laserhit || !laserOverflow)
            {
                tokens |= Token.LaserHit;
            }

            laserhit = true;
            laserOverflow = true;
        }
        else
        {
            var micrometres = iLinjarisera(iX1, iX2, Linjarisering);
            Yraw[0] = new Samples(micrometres / 1000f, true);
            if (!laserhit || laserOverflow)
            {
                tokens |= Token.LaserHit;
            }

            laseradjusted = true;
            laserhit = true;
            laserOverflow = false;
        }

        Yval = Yraw[0].value;
        return true;
    }

    private bool HandleR(ReadOnlySpan<char> text)
    {
        if (!TryValue(text, RxMarker, ",", out var xText) || !TryParseHex16(xText, out var x)
            || !TryValue(text, RyMarker, EndOfValues, out var yText) || !TryParseHex16(yText, out var y))
        {
            return false;
        }

        // Hundredths of a degree, every step in single precision as the sensors' angles are defined.
        var a = (float)Math.Atan2(y, x);
        a *= s_rad2Deg;
        a *= 100f;
        var k = MathF.Round(a, MidpointRounding.ToEven);
        if (sensorAddress == "2")
        {
            Rval = 180f - (((k / 100f) + 270f) % 360f);
        }
        else if (sensorAddress == "1")
        {
            Rval = 180f - (((k / -100f) + 270f) % 360f);
        }

        return true;
    }

    private bool HandleBattery(ReadOnlySpan<char> text)
    {
        int value;
        if (Contains(text, StatusWord))
        {
            if (!TryValue(text, BatteryMarker, StatusEnd, out var valueText) || !TryParseHex32(valueText, out value))
            {
                return false;
            }

            var status = text.IndexOf(StatusMarker, StringComparison.Ordinal);
            if (status < 0 || status + StatusCodeOffset + 2 > text.Length)
            {
                return false;
            }

            var code = text.Slice(status + StatusCodeOffset, 2);
            (charging, batterywarning) = code switch
            {
                "01" => (false, true),
                "10" => (true, false),
                "11" => (true, true),
                _ => (false, false),
            };
        }
        else if (!TryValue(text, BatteryMarker, EndOfValues, out var valueText) || !TryParseHex32(valueText, out value))
        {
            return false;
        }

        // FFFF is 100 %. Computed in 64 bits so that no value wraps round, and held to 100 %:
        // a value above FFFF is beyond what the sensor reports.
        var level = (long)value * 100 / 65535;
        if (level >= 1)
        {
            batterylevel = (int)Math.Min(level, 100);
        }

        return true;
    }

    private static bool Contains(ReadOnlySpan<char> text, string marker) => text.IndexOf(marker, StringComparison.Ordinal) >= 0;

    /// <summary>
    /// The value from just after the first <paramref name="start"/> up to the first
    /// <paramref name="end"/> of the whole text; false when that end is missing or lies before the value.
    /// </summary>
    private static bool TryValue(ReadOnlySpan<char> text, string start, string end, out ReadOnlySpan<char> value)
    {
        value = default;
        var from = text.IndexOf(start, StringComparison.Ordinal);
        var to = text.IndexOf(end, StringComparison.Ordinal);
        if (from < 0 || to < from + start.Length)
        {
            return false;
        }

        value = text[(from + start.Length)..to];
        return true;
    }

    /// <summary>Leading zeros dropped as <see cref="zerotrim"/> does, then 1 to 4 hexadecimal digits, two's complement.</summary>
    private static bool TryParseHex16(ReadOnlySpan<char> digits, out short value)
    {
        var ok = TryParseHex(digits, 4, out var bits);
        value = unchecked((short)bits);
        return ok;
    }

    /// <summary>Leading zeros dropped, then 1 to 8 hexadecimal digits, two's complement.</summary>
    private static bool TryParseHex32(ReadOnlySpan<char> digits, out int value)
    {
        var ok = TryParseHex(digits, 8, out var bits);
        value = unchecked((int)bits);
        return ok;
    }

    private static bool TryParseHex(ReadOnlySpan<char> digits, int maxDigits, out uint bits)
    {
        bits = 0;
        var start = 0;
        while (start < digits.Length - 1 && digits[start] == '0')
        {
            start++;
        }

        digits = digits[start..];
        if (digits.Length == 0 || digits.Length > maxDigits)
        {
            return false;
        }

        foreach (var c in digits)
        {
            var nibble = HexDigit(c);
            if (nibble < 0)
            {
                return false;
            }

            bits = (bits << 4) | (uint)nibble;
        }

        return true;
    }

    private static int HexDigit(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        >= 'A' and <= 'F' => c - 'A' + 10,
        _ => -1,
    };

    private static string TokenText(Token tokens)
    {
        if (tokens == Token.None)
        {
            return string.Empty;
        }

        var index = (int)tokens;
        return s_tokenTexts[index] ??= BuildTokenText(tokens);
    }

    private static string BuildTokenText(Token tokens)
    {
        var text = string.Empty;
        for (var bit = 0; bit < s_tokenNames.Length; bit++)
        {
            if (((int)tokens & (1 << bit)) != 0)
            {
                text += s_tokenNames[bit];
            }
        }

        return text;
    }
}
