namespace Wheelhouse.Engine;

/// <summary>Resume after a number of seconds of scaled game time (held while the time scale is 0).</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}

/// <summary>Resume after a number of real seconds, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime
{
    public WaitForSecondsRealtime(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}

/// <summary>Resume at the end of the frame, after drawing.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Resume after the next physics step.</summary>
public sealed class WaitForFixedUpdate
{
    public static readonly WaitForFixedUpdate Instance = new();
}

/// <summary>A wait that the routine polls once per frame until it says it is done.</summary>
public abstract class CustomYieldInstruction
{
    public abstract bool KeepWaiting { get; }
}

/// <summary>Resume once the condition holds (checked once per frame).</summary>
public sealed class WaitUntil : CustomYieldInstruction
{
    private readonly Func<bool> condition;
    public WaitUntil(Func<bool> condition) => this.condition = condition;
    public override bool KeepWaiting => !condition();
}

/// <summary>Resume once the condition stops holding (checked once per frame).</summary>
public sealed class WaitWhile : CustomYieldInstruction
{
    private readonly Func<bool> condition;
    public WaitWhile(Func<bool> condition) => this.condition = condition;
    public override bool KeepWaiting => condition();
}
