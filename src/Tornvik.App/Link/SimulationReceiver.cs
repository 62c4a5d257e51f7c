namespace Tornvik.Link;

/// <summary>The receive path of the simulated service: takes one whole incoming text.</summary>
public delegate void SimulationReceiver(string message);
