namespace Wheelhouse.Vehicle;

/// <summary>The unit the dashboard shows road speed in.</summary>
public enum SpeedUnit { Kmh, Mph }
