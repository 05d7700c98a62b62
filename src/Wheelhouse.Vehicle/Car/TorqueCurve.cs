namespace Wheelhouse.Vehicle;

/// <summary>Engine torque (N·m) against engine speed (rpm), linear between points, flat past the ends.</summary>
public sealed class TorqueCurve
{
    private readonly float[] rpm;
    private readonly float[] torque;

    /// <param name="points">(rpm, torque) pairs in rising rpm order.</param>
    public TorqueCurve(params (float Rpm, float Torque)[] points)
    {
        if (points.Length == 0) throw new ArgumentException("A torque curve needs at least one point.", nameof(points));
        rpm = new float[points.Length];
        torque = new float[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            if (i > 0 && points[i].Rpm <= points[i - 1].Rpm) throw new ArgumentException("Torque curve points must rise in rpm.", nameof(points));
            rpm[i] = points[i].Rpm;
            torque[i] = points[i].Torque;
        }
    }

    /// <summary>A petrol engine of about 130 kW: strong from 2,500 rpm, peak near 4,500.</summary>
    public static TorqueCurve Default() => new(
        (800f, 160f), (2000f, 215f), (3000f, 248f), (4500f, 262f), (5500f, 255f), (6500f, 225f), (7200f, 192f));

    public int Count => rpm.Length;

    public float MaxTorque
    {
        get
        {
            float m = torque[0];
            for (int i = 1; i < torque.Length; i++) m = MathF.Max(m, torque[i]);
            return m;
        }
    }

    public float Evaluate(float engineRpm)
    {
        if (engineRpm <= rpm[0]) return torque[0];
        int last = rpm.Length - 1;
        if (engineRpm >= rpm[last]) return torque[last];
        int i = 1;
        while (rpm[i] < engineRpm) i++;
        float t = (engineRpm - rpm[i - 1]) / (rpm[i] - rpm[i - 1]);
        return torque[i - 1] + (torque[i] - torque[i - 1]) * t;
    }
}
