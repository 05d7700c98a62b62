namespace Wheelhouse.Vehicle;

/// <summary>A driving control (keyboard, gamepad, on-screen) that the player vehicle reads every frame.</summary>
public interface IDrivingInputSource
{
    /// <summary>Adds this control's wish to <paramref name="input"/> (see <see cref="DrivingInput.Combine"/>).</summary>
    void Read(ref DrivingInput input);
}
