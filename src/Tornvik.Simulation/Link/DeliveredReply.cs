using Tornvik.Simulation.Firmware;

namespace Tornvik.Simulation.Link;

/// <summary>A reply as the link hands it to the receive path.</summary>
/// <param name="Socket">The socket it came in on.</param>
/// <param name="Text">The text delivered, damage included.</param>
/// <param name="Sensor">The sensor that answered.</param>
/// <param name="Reading">For a detector reply, the reading the sensor made.</param>
/// <param name="Damaged">The link cut or garbled the text.</param>
public readonly record struct DeliveredReply(int Socket, string Text, SensorFirmware Sensor, DetectorReading? Reading, bool Damaged);
