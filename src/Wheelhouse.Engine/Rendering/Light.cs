namespace Wheelhouse.Engine;

public enum LightType { Directional, Point, Spot }

/// <summary>Placeholder: a light source.</summary>
public sealed class Light : Behaviour
{
    public LightType Type { get; set; } = LightType.Point;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    public float Range { get; set; } = 10f;
    public float SpotAngle { get; set; } = 30f;
}
