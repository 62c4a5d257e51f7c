using System.Globalization;

namespace Tornvik.Link;

/// <summary>One simulated sensor of <see cref="DesktopBluetoothService"/>; read-only after construction.</summary>
public sealed class SimulatedSensor
{
    public SimulatedSensor(SimType type, int serial)
    {
        Type = type;
        Serial = serial;
        var serialText = serial.ToString(CultureInfo.InvariantCulture);
        var typeName = type.ToString();
        Name = "TK-Vo" + typeName + "4-" + serialText;
        Address = "T" + serialText;
        MetaTeds = "[8000" + serialText + " " + Family + " " + Revision + " " + Version + " " + typeName + " " + Features + "]";
    }

    public SimType Type { get; }

    public int Serial { get; }

    /// <summary>Device name: "TK-Vo", the type name, "4-" and the serial.</summary>
    public string Name { get; }

    public string Family { get; } = "QDR";

    public string Revision { get; } = "0";

    public string Version { get; } = "0.1";

    public string Features { get; } = "Y,R,L";

    /// <summary>Metadata record: "[8000" serial, family, revision, version, type name and features, "]".</summary>
    public string MetaTeds { get; }

    /// <summary>Unit address on the simulated link: "T" and the serial; the type does not enter it.</summary>
    public string Address { get; }
}
