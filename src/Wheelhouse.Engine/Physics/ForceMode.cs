namespace Wheelhouse.Engine;

/// <summary>How a force argument is read: a force (N) or acceleration over the step, or an impulse or velocity change at once.</summary>
public enum ForceMode { Force, Acceleration, Impulse, VelocityChange }
