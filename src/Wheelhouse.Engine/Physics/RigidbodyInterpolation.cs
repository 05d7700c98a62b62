namespace Wheelhouse.Engine;

/// <summary>How a body's drawn pose is smoothed between physics steps.</summary>
public enum RigidbodyInterpolation { None, Interpolate, Extrapolate }
