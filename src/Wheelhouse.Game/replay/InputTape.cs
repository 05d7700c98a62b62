using Wheelhouse.Vehicle;

namespace Wheelhouse.Game.Replay;

/// <summary>One physics step of the driver, rounded: pedals in 1/255, steering in 1/32767.</summary>
public readonly record struct TapeStep(byte Throttle, byte Brake, byte Handbrake, short Steer, DriverActions Actions)
{
    public static TapeStep From(in DrivingInput input, DriverActions actions)
        => new(Pedal(input.Throttle), Pedal(input.Brake), Pedal(input.Handbrake), (short)MathF.Round(Math.Clamp(input.Steer, -1f, 1f) * 32767f), actions);

    /// <summary>The wish the car drives on, in recording and in replay alike.</summary>
    public DrivingInput Input => new(Throttle / 255f, Brake / 255f, Steer / 32767f, Handbrake / 255f);

    private static byte Pedal(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}

/// <summary>
/// The driver of one run, step by step. Recording, it rounds the wish the car drives on (so the
/// replay drives on exactly the same numbers); playing, it drives the car from the kept steps and
/// then holds it on released pedals.
/// </summary>
public sealed class InputTape : IDriverTape
{
    // Two minutes at 50 steps a second before the list grows.
    private readonly List<TapeStep> steps;
    private readonly bool playing;
    private int next;

    private InputTape(List<TapeStep> steps, bool playing)
    {
        this.steps = steps;
        this.playing = playing;
    }

    public static InputTape Recording() => new(new List<TapeStep>(6000), playing: false);

    public static InputTape Playing(IReadOnlyList<TapeStep> steps) => new(new List<TapeStep>(steps), playing: true);

    public IReadOnlyList<TapeStep> Steps => steps;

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
        var step = TapeStep.From(input, actions);
        input = step.Input;
        if (!Closed) steps.Add(step);
    }
}
