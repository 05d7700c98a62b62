namespace Wheelhouse.Engine;

/// <summary>What a looping tween does at the end of a pass.</summary>
public enum LoopType
{
    /// <summary>Every pass runs from the start value to the end value again.</summary>
    Restart,

    /// <summary>Passes alternate direction: there, back, there...</summary>
    Yoyo,
}
