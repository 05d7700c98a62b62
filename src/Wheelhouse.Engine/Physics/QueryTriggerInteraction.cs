namespace Wheelhouse.Engine;

/// <summary>Whether a query hits trigger volumes: the global setting, never, or always.</summary>
public enum QueryTriggerInteraction { UseGlobal, Ignore, Collide }
