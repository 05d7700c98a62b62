namespace Wheelhouse.Game.Content.Art;

/// <summary>The passengers' joints (metres), shared by the model and its clips.</summary>
public static class Figure
{
    public const float Thigh = 0.45f;
    public const float Shin = 0.43f;
    /// <summary>Ankle to the sole's bottom.</summary>
    public const float Sole = 0.05f;
    /// <summary>Hip joint to ankle, straight.</summary>
    public const float Leg = Thigh + Shin;
    /// <summary>Hips above the ground standing straight.</summary>
    public const float HipHeight = Leg + Sole;
    public const float HipHalfWidth = 0.095f;
    /// <summary>Shoulder joints above the hips.</summary>
    public const float ShoulderHeight = 0.5f;
    public const float NeckHeight = 0.6f;
    public const float UpperArm = 0.29f;
    public const float Forearm = 0.26f;
}
