namespace Wheelhouse.Game.Replay;

/// <summary>The localization keys of watching a replay: the Watch buttons, the viewer's line, a refused replay.</summary>
public static class ReplayTextKeys
{
    public const string Watch = "replay.watch";
    public const string Line = "replay.line";
    public const string Back = "replay.back";
    public const string Playing = "replay.playing";
    public const string Paused = "replay.paused";
    public const string Ended = "replay.ended";
    public const string Chase = "replay.chase";
    public const string Bonnet = "replay.bonnet";
    public const string Trackside = "replay.trackside";
    public const string OtherVersion = "replay.otherVersion";
    public const string Damaged = "replay.damaged";
}
