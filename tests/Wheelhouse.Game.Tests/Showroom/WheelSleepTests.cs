/*
 * Tests the work Test does for each wheel in physics: reading the contact and compression, working
 * out the force that holds the car on a slope (UpdateLocalFrame), and choosing between motor
 * torque 0, which lets a wheel sleep, and AwakeTorque (UpdateWheelSleep). Many of the tests let
 * the car settle, overwrite fields of a wheel record and call one of these methods directly, then
 * read the result from the record or its collider. No step may run between the overwrite and the
 * call, because stepping updates the record.
 */
using System.Numerics;
using Wheelhouse.Engine;
using Wheelhouse.Game.Scenes.Showroom;
using Wheelhouse.Game.Showroom;

namespace Wheelhouse.Game.Tests.Showroom;

public class WheelSleepTests
{
    [Fact]
    public void WheelInTheAirHangsAtFullTravelWithNoForce()
    {
        using var s = new ShowroomHost();
        s.Body.UseGravity = false;
        s.Car.Transform.Position = new Vector3(0f, 5f, 0f);
        s.Steps(2);
        foreach (var wd in s.Test.m_wheelData)
        {
            Assert.False(wd!.grounded);
            Assert.Equal(0f, wd.suspensionCompression);
            Assert.Equal(Vector2.Zero, wd.localRigForce);
            // With no contact, the hit point is the lowest point the wheel can reach: full travel
            // plus one radius below the origin, along the wheel's own up axis.
            var bottom = wd.origin - wd.transform.Up * (ShowroomScene.SuspensionDistance + ShowroomScene.WheelRadius);
            Assert.True(Vector3.Distance(bottom, wd.hit.Point) < 1e-4f);
            Assert.Null(wd.hit.Collider);
        }
    }

    [Fact]
    public void GroundedCompressionIsTheShareOfTravelTaken()
    {
        using var s = new ShowroomHost();
        s.Seconds(3f);
        foreach (var wd in s.Test.m_wheelData)
        {
            Assert.True(wd!.grounded);
            // Fitted springs rest at weight / rate: 300 kg × 9.81 / 35000 of 0.2 m.
            Assert.InRange(wd.suspensionCompression, 0.42f - 0.03f, 0.42f + 0.03f);
            Assert.True(wd.hit.Force > 0f);
        }
    }

    /// <summary>
    /// The slope force is -load × tan(angle). For 0.35 rad that is -2943 × 0.365, about -1074 N;
    /// forward points downhill here, so the minus sign means uphill. A vertical wall has no finite
    /// tangent, and the fixed 100000 is expected instead.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float> Slopes => new()
    {
        // normal, forward on the ground, expected forward slope force for a 2943 N load
        { Vector3.UnitY, Vector3.UnitZ, 0f },
        { new Vector3(0f, MathF.Cos(0.35f), MathF.Sin(0.35f)), new Vector3(0f, -MathF.Sin(0.35f), MathF.Cos(0.35f)), -2943f * MathF.Tan(0.35f) },
        { Vector3.UnitX, Vector3.UnitY, 100000f },   // a wall: up component under 1e-6
    };

    [Theory]
    [MemberData(nameof(Slopes))]
    public void SlopeForceIsTheGroundParallelPartOfTheVerticalLoad(Vector3 normal, Vector3 forward, float expected)
    {
        using var s = new ShowroomHost();
        s.Seconds(4f);
        var test = s.Test;
        var wd = test.m_wheelData[0]!;
        Assert.True(s.Body.Velocity.Length() < 1e-3f);
        wd.grounded = true;
        wd.hit.Point = wd.origin - Vector3.UnitY * 0.3f;
        wd.hit.Normal = normal;
        wd.hit.ForwardDir = forward;
        wd.hit.SidewaysDir = Vector3.Normalize(Vector3.Cross(normal, forward));
        wd.hit.Force = 2943f;
        wd.hit.Collider = null;
        // Any contact speed would add a braking force, so the body is stopped to leave the slope
        // force alone in the result.
        s.Body.Velocity = Vector3.Zero;
        s.Body.AngularVelocity = Vector3.Zero;
        test.UpdateLocalFrame(wd, 0.02f);
        Assert.Equal(expected, wd.localRigForce.Y, 0);
        Assert.Equal(0f, wd.localRigForce.X, 2);
    }

    [Theory]
    // contact speed, load on the wheel, share of the slope force kept (t)
    [InlineData(0.4f, 981f, 1f)]          // under 0.5 m/s: all of it
    [InlineData(0.75f, 981f, 0.4375f / 0.75f)] // linear in the squared speed: (1 - 0.5625) / (1 - 0.25)
    [InlineData(1.2f, 981f, 0f)]          // over 1 m/s: none
    [InlineData(0.75f, 6000f, 0.4375f / 0.75f)] // a load above the sprung weight: the held mass stops at the sprung mass
    public void RigForceHalvesTheContactSpeedInAStepPlusTheFadedSlopeForce(float speed, float load, float t)
    {
        using var s = new ShowroomHost();
        s.Seconds(4f);
        var test = s.Test;
        var wd = test.m_wheelData[0]!;
        const float angle = 0.35f;
        var normal = new Vector3(0f, MathF.Cos(angle), MathF.Sin(angle));
        var forward = new Vector3(0f, -MathF.Sin(angle), MathF.Cos(angle));
        wd.grounded = true;
        wd.hit.Point = wd.origin - Vector3.UnitY * 0.3f;
        wd.hit.Normal = normal;
        wd.hit.ForwardDir = forward;
        wd.hit.SidewaysDir = Vector3.Normalize(Vector3.Cross(normal, forward));
        wd.hit.Force = load;
        wd.hit.Collider = null;
        s.Body.AngularVelocity = Vector3.Zero;
        // The body moves straight along the contact's forward axis, so the whole speed shows up in
        // localVelocity.Y and the sideways force stays zero.
        s.Body.Velocity = forward * speed;
        const float dt = 0.02f;
        test.UpdateLocalFrame(wd, dt);

        float sprung = wd.collider.SprungMass;
        // This range makes the cases cover both sides of the minimum below: 981 N holds 100 kg,
        // under any sprung mass allowed here, while 6000 N would hold about 612 kg and is cut to
        // the sprung mass.
        Assert.InRange(sprung, 200f, 400f);
        float held = MathF.Min(load / 9.81f, sprung);
        // For 0.4 m/s and 981 N, the braking part is -0.5 × 100 × 0.4 / 0.02 = -1000 N and the
        // slope part -981 × 0.365 = -358 N, about -1358 N together. At 1.2 m/s t is 0, which
        // leaves only the braking part, -3000 N.
        float expected = -0.5f * held * speed / dt - load * MathF.Tan(angle) * t;
        Assert.Equal(speed, wd.localVelocity.Y, 3);
        Assert.Equal(expected, wd.localRigForce.Y, 0);
        Assert.Equal(0f, wd.localRigForce.X, 1);
    }

    [Theory]
    [InlineData(0.1f, false, false, 0f)]            // still on level ground: sleeps
    [InlineData(0.1f, true, false, Test.AwakeTorque)] // resting on a slope keeps the wheel awake
    [InlineData(0.1f, true, true, 0f)]              // unless a wheel has the handbrake
    [InlineData(0.25f, false, true, Test.AwakeTorque)] // too fast to sleep
    [InlineData(0.2f, false, true, Test.AwakeTorque)]  // exactly the sleep speed is not below it
    public void WheelSleepsOnlyWhenSlowQuietAndHeld(float speed, bool slopeForce, bool handbrake, float torque)
    {
        using var s = new ShowroomHost();
        s.Seconds(1f);
        var test = s.Test;
        test.m_usesHandbrake = handbrake;
        var wd = test.m_wheelData[1]!;
        wd.localVelocity = new Vector2(0f, speed);
        wd.localRigForce = slopeForce ? new Vector2(0f, -50f) : Vector2.Zero;
        // The scene has run for a second, so an impact at time 0 is too old to keep the wheel
        // awake, and speed, force and handbrake alone decide.
        test.m_lastStrongImpactTime = 0f;
        test.UpdateWheelSleep(wd);
        Assert.Equal(torque, wd.collider.MotorTorque);
    }

    [Theory]
    [InlineData(4f, false)]       // exactly 4 m/s is not a strong impact
    [InlineData(4.01f, true)]
    public void StrongImpactKeepsWheelsAwakeForAFifthOfASecond(float impactSpeed, bool strong)
    {
        using var s = new ShowroomHost();
        s.Seconds(1f);
        var test = s.Test;
        // Cleared first, so a value above 0 after the call can only come from this collision.
        test.m_lastStrongImpactTime = 0f;
        test.OnCollisionEnter(new Collision { RelativeVelocity = new Vector3(0f, -impactSpeed, 0f) });
        Assert.Equal(strong, test.m_lastStrongImpactTime > 0f);
        var wd = test.m_wheelData[0]!;
        wd.localVelocity = Vector2.Zero;
        wd.localRigForce = Vector2.Zero;
        test.UpdateWheelSleep(wd);
        Assert.Equal(strong ? Test.AwakeTorque : 0f, wd.collider.MotorTorque);

        // A quarter of a second later the impact no longer holds the wheel awake.
        s.Seconds(0.25f);
        // The steps in between have updated the record, so it is zeroed again; otherwise the
        // wheel's own motion or force could decide the torque.
        wd.localVelocity = Vector2.Zero;
        wd.localRigForce = Vector2.Zero;
        test.UpdateWheelSleep(wd);
        Assert.Equal(0f, wd.collider.MotorTorque);
    }

    [Fact]
    public void NoWheelSleepsInTheFirstFifthOfASecond()
    {
        using var s = new ShowroomHost();
        s.Steps(1);
        var test = s.Test;
        var wd = test.m_wheelData[0]!;
        wd.localVelocity = Vector2.Zero;
        wd.localRigForce = Vector2.Zero;
        // The wheel is still and carries no force, and no impact was reported by the test, so only
        // the short time since the start can keep it awake.
        test.UpdateWheelSleep(wd);
        Assert.Equal(Test.AwakeTorque, wd.collider.MotorTorque);
    }
}
