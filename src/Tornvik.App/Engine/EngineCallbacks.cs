namespace Tornvik.Engine;

/// <summary>No adapter, Bluetooth off (false, false), or a chosen sensor lost (true, true).</summary>
public delegate void BluetoothErrorCallback(bool available, bool enabled);

/// <summary>Both sensors connected, or both down after a user disconnect.</summary>
public delegate void BluetoothCallback();

/// <summary>A search started, finished, or was refused.</summary>
public delegate void DiscoveryCallback();

/// <summary>A sensor's laser-hit or overflow state changed, or a chosen sensor was lost.</summary>
public delegate void LaserHitCallback();

/// <summary>A battery reading of both sensors is available.</summary>
public delegate void BatteryCallback();

/// <summary>The batteries have been low three readings in a row.</summary>
public delegate void BatteryLowCallback();

/// <summary>The laser adjustment ended (true) or was stopped (false).</summary>
public delegate void LaserAdjustCallback(bool adjusted);

/// <summary>A point capture completed (true) or was aborted (false).</summary>
public delegate void SamplingStopCallback(bool finished);

/// <summary>The unit mode was set.</summary>
public delegate void UnitChangedCallback(bool inchIsOn);

/// <summary>An automatic search was started.</summary>
public delegate void AutoconnectingCallback();
