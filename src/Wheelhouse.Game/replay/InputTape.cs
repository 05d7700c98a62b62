using Wheelhouse.Vehicle;

namespace Wheelhouse.Game.Replay;

/// <summary>One physics step of the driver: exactly what the car drove on (steps compare bit for bit).</summary>
public readonly struct TapeStep : IEquatable<TapeStep>
{
    public TapeStep(float throttle, float brake, float handbrake, float steer, DriverActions actions)
    {
        Throttle = throttle;
        Brake = brake;
        Handbrake = handbrake;
        Steer = steer;
        Actions = actions;
    }

    public float Throttle { get; }
    public float Brake { get; }
    public float Handbrake { get; }
    public float Steer { get; }
    public DriverActions Actions { get; }

    public static TapeStep From(in DrivingInput input, DriverActions actions)
        => new(input.Throttle, input.Brake, input.Handbrake, input.Steer, actions);

    public DrivingInput Input => new(Throttle, Brake, Steer, Handbrake);

    public bool Equals(TapeStep other)
        => Same(Throttle, other.Throttle) && Same(Brake, other.Brake) && Same(Handbrake, other.Handbrake) && Same(Steer, other.Steer) && Actions == other.Actions;

    public override bool Equals(object? obj) => obj is TapeStep s && Equals(s);

    public override int GetHashCode() => HashCode.Combine(Bits(Throttle), Bits(Brake), Bits(Handbrake), Bits(Steer), Actions);

    public static bool operator ==(TapeStep a, TapeStep b) => a.Equals(b);
    public static bool operator !=(TapeStep a, TapeStep b) => !a.Equals(b);

    /// <summary>Bit for bit: 0 and -0 are two values to a replay that must end exactly where the run did.</summary>
    public static bool Same(float a, float b) => Bits(a) == Bits(b);

    private static int Bits(float f) => BitConverter.SingleToInt32Bits(f);
}

/// <summary>
/// The driver of one run, step by step. Recording, it keeps what the car drives on and changes
/// nothing; playing, it drives the car from the kept steps and then holds it on released pedals.
/// </summary>
public sealed class InputTape : IDriverTape
{
    private readonly List<TapeStep> steps;
    private readonly List<GhostPose> track;
    private readonly bool playing;
    private int next;

    private InputTape(List<TapeStep> steps, List<GhostPose> track, bool playing)
    {
        this.steps = steps;
        this.track = track;
        this.playing = playing;
    }

    /// <summary>Records into <paramref name="steps"/> and <paramref name="track"/> (emptied first): the run they belong to owns them, nothing is copied at its end.</summary>
    public static InputTape Recording(List<TapeStep> steps, List<GhostPose> track)
    {
        steps.Clear();
        track.Clear();
        return new(steps, track, playing: false);
    }

    public static InputTape Playing(IReadOnlyList<TapeStep> steps) => new(new List<TapeStep>(steps), [], playing: true);

    public IReadOnlyList<TapeStep> Steps => steps;

    /// <summary>Recording: where the car was every <see cref="GhostPose.EverySteps"/> steps, for a ghost to drive.</summary>
    public IReadOnlyList<GhostPose> Track => track;

    /// <summary>Playing: the steps handed to the car so far.</summary>
    public int Played => next;

    /// <summary>Playing: every kept step has been handed out.</summary>
    public bool Finished => playing && next >= steps.Count;

    /// <summary>Recording stops taking steps once closed.</summary>
    public bool Closed { get; private set; }

    public bool Drives => playing;

    public void Close() => Closed = true;

    public void Step(VehicleController car, ref DrivingInput input, ref DriverActions actions)
    {
        if (playing)
        {
            if (next < steps.Count)
            {
                var s = steps[next++];
                input = s.Input;
                actions = s.Actions;
            }
            else
            {
                input = default;
                actions = DriverActions.None;
            }
            return;
        }
        if (Closed) return;
        if (steps.Count % GhostPose.EverySteps == 0 && car.Rigidbody is { } body) track.Add(GhostPose.Of(body.Position, body.Rotation));
        steps.Add(TapeStep.From(input, actions));
    }
}
