using System.Numerics;
using Jitter2.Dynamics;

namespace Wheelhouse.Engine;

/// <summary>
/// One physics step of the wheels of a body: ground rays, suspension forces, wheel spin and
/// tire forces. Every wheel reads the body as it was at the start of the step; the impulses
/// are applied together afterwards, so the result does not depend on wheel order.
/// </summary>
internal static class WheelSimulation
{
    private const float SlipRatioSpeedFloor = 1f;
    private const float SlipAngleSpeedFloor = 0.5f;

    /// <summary>A hit this close to the ray's start is a ray that began inside the collider.</summary>
    internal const float StartedInsideDistance = 1e-4f;

    /// <summary>Ground steeper than about 70 degrees (normal . wheel up below this) is a wall, not road.</summary>
    internal const float MinGroundNormalUp = 0.34f;

    [ThreadStatic] private static Vector3[]? impulses;
    [ThreadStatic] private static Vector3[]? points;

    public static void Step(PhysicsWorld world, Rigidbody rb, float dt)
    {
        var body = rb.body!;
        var wheels = rb.wheels;
        int n = wheels.Count;
        if (impulses is null || impulses.Length < 2 * n) { impulses = new Vector3[Math.Max(16, 2 * n)]; points = new Vector3[impulses.Length]; }
        var imp = impulses;
        var pts = points!;

        bool dynamic = body.MotionType == MotionType.Dynamic;
        var com = body.Position.ToV();
        SprungMassSolver.Solve(rb, com, wheels);
        // The body as it starts the step: with this step's forces, not yet written to it.
        var v = rb.velocityOwed ? rb.stepVelocity.ToV() : body.Velocity.ToV();
        var w = rb.velocityOwed ? rb.stepAngularVelocity.ToV() : body.AngularVelocity.ToV();
        float speed = v.Length();
        float gravityDown = MathF.Max(0f, -world.Settings.Gravity.Y);
        // Wheels sleep only on a parked body: an undriven wheel of a moving car must roll.
        bool parked = true;
        for (int i = 0; i < n; i++) if (wheels[i].MotorTorque != 0f && wheels[i].IsActiveAndEnabled) { parked = false; break; }

        for (int i = 0; i < n; i++)
        {
            imp[2 * i] = imp[2 * i + 1] = Vector3.Zero;
            var wheel = wheels[i];
            if (!wheel.IsActiveAndEnabled) { wheel.IsGrounded = false; continue; }
            StepWheel(world, wheel, body, com, v, w, speed, gravityDown, parked, dt, out imp[2 * i], out pts[2 * i], out imp[2 * i + 1], out pts[2 * i + 1]);
        }

        if (!dynamic || !body.IsActive) { rb.wheelRestTime = 0f; return; }
        // Going to rest: an impulse now would cancel the request.
        if (rb.settleSteps > 0) return;
        // An impulse in this step would cancel the rest request, so none is applied.
        if (SettleIfResting(rb, body, v, w, world.Settings.Gravity, dt)) return;
        // Summed into what the body is owed this step and written once, with its forces.
        for (int i = 0; i < 2 * n; i++)
            if (imp[i] != Vector3.Zero) PhysicsWorld.OweImpulse(rb, body, imp[i].ToJ(), pts[i].ToJ());
        // Reactions on moving ground bodies.
        for (int i = 0; i < n; i++)
        {
            var groundRb = wheels[i].lastHit.Collider?.attached;
            var ground = groundRb?.body;
            if (!wheels[i].IsGrounded || ground is null || ground.MotionType != MotionType.Dynamic) continue;
            if (!ground.IsActive) ground.SetActivationState(true);
            for (int k = 2 * i; k <= 2 * i + 1; k++)
                if (imp[k] != Vector3.Zero) PhysicsWorld.OweImpulse(groundRb!, ground, (-imp[k]).ToJ(), pts[k].ToJ());
        }
    }

    /// <summary>
    /// A body that has stood still on all its wheels for a while, with nothing driving them, is
    /// put to rest: the simulation does not send a body to sleep while only rays hold it up.
    /// Any setter that matters, a push, a contact or game code moving it wakes it again.
    /// </summary>
    private static bool SettleIfResting(Rigidbody rb, Jitter2.Dynamics.RigidBody body, Vector3 v, Vector3 w, Vector3 gravity, float dt)
    {
        bool still = v.LengthSquared() < RestSpeed * RestSpeed && w.LengthSquared() < RestSpeed * RestSpeed;
        if (still)
        {
            foreach (var wheel in rb.wheels)
                if (!wheel.IsGrounded || MathF.Abs(wheel.MotorTorque) > 1e-3f) { still = false; break; }
        }
        if (!still) { rb.wheelRestTime = 0f; return false; }
        rb.wheelRestTime += dt;
        if (rb.wheelRestTime < RestTime) return false;
        // The request takes effect after this step, which still integrates gravity: start it
        // moving up by one step of gravity so that it ends the step where it stands, still.
        rb.wheelRestTime = 0f;
        rb.settleSteps = 2;
        rb.velocityOwed = rb.pushed = false;
        body.Velocity = (rb.UseGravity ? -gravity * dt : Vector3.Zero).ToJ();
        body.AngularVelocity = Jitter2.LinearMath.JVector.Zero;
        body.SetActivationState(false);
        return true;
    }

    private const float RestSpeed = 0.03f;
    private const float RestTime = 1f;

    private static void StepWheel(PhysicsWorld world, WheelCollider wheel, RigidBody body, Vector3 com, Vector3 v, Vector3 w, float speed,
        float gravityDown, bool parked, float dt, out Vector3 suspensionImpulse, out Vector3 suspensionPoint, out Vector3 tireImpulse, out Vector3 tirePoint)
    {
        suspensionImpulse = tireImpulse = suspensionPoint = tirePoint = Vector3.Zero;
        var t = wheel.Transform;
        var up = t.Up;
        var top = t.TransformPoint(wheel.Center);
        float r = wheel.Radius;
        float d = wheel.SuspensionDistance;
        float inertia = MathF.Max(wheel.SpinInertia, 1e-4f);
        var spring = wheel.SuspensionSpring;

        // A ray that starts inside a collider (the wheel's top pushed into a wall) reads as full
        // compression, and one that meets a near-vertical face reads a wall as road: either would
        // throw the body with the bottomed-out push. Neither is ground under the tyre.
        if (!world.WheelRay(top, -up, d + r, body, wheel.GameObject.Layer, out var ray)
            || ray.Distance <= StartedInsideDistance
            || Vector3.Dot(ray.Normal, up) < MinGroundNormalUp)
        {
            wheel.IsGrounded = false;
            wheel.compression = 0f;
            wheel.lastHit = default;
            SpinFree(wheel, inertia, dt);
            return;
        }

        float x = d + r - ray.Distance;
        wheel.compression = x;
        var p = ray.Point;
        var normal = ray.Normal;
        var vRel = v + Vector3.Cross(w, p - com);
        var groundBody = ray.Collider.attached?.body;
        if (groundBody is not null)
            vRel -= groundBody.Velocity.ToV() + Vector3.Cross(groundBody.AngularVelocity.ToV(), p - groundBody.Position.ToV());

        // Suspension: carries the sprung weight at the target, springs and damps about it.
        float ms = MathF.Max(wheel.sprungMass, 0.01f);
        float xDot = -Vector3.Dot(vRel, up);
        float xc = MathF.Min(x, d);
        float force = ms * gravityDown + spring.Spring * (xc - spring.TargetPosition * d);
        float damp = spring.Damper * xDot;
        float dampCap = ms * MathF.Abs(xDot) / dt;
        force += Math.Clamp(damp, -dampCap, dampCap);
        if (x > d)
        {
            // Bottomed out: stop the compression and push back out over a few steps.
            force += ms * (MathF.Max(xDot, 0f) + 0.2f * (x - d) / dt) / dt;
        }
        force = MathF.Max(0f, force);
        // Along the contact normal: on level ground the springs push straight up and never
        // start a frictionless car sliding, however the body pitches while it settles.
        suspensionImpulse = normal * (force * dt);
        suspensionPoint = p;

        // Tire frame on the ground.
        var steer = Quaternion.CreateFromAxisAngle(up, wheel.SteerAngle * Mathf.Deg2Rad);
        var fwd0 = Vector3.Transform(t.Forward, steer);
        var fwd = fwd0 - normal * Vector3.Dot(fwd0, normal);
        float fl = fwd.Length();
        fwd = fl > 1e-6f ? fwd / fl : Vector3.Normalize(Vector3.Cross(t.Right, normal));
        var side = Vector3.Normalize(Vector3.Cross(normal, fwd));

        float vLong = Vector3.Dot(vRel, fwd);
        float vLat = Vector3.Dot(vRel, side);
        // Loose or wet ground holds less: the ground collider says how much.
        float load = force * ray.Collider.GripAt(p);
        float fx, fy, slipRatio = 0f, slipAngle = 0f;
        float omega = wheel.angularVelocity;

        if (parked && vLong * vLong + vLat * vLat < WheelCollider.SleepSpeed * WheelCollider.SleepSpeed)
        {
            // Asleep: hold the contact still, as a parked wheel does.
            fx = -ms * vLong / dt;
            fy = -ms * vLat / dt;
            float mag = MathF.Sqrt(fx * fx + fy * fy);
            if (mag > load && mag > 0f) { fx *= load / mag; fy *= load / mag; }
            omega = 0f;
        }
        else
        {
            var fc = wheel.ForwardFriction;
            var sc = wheel.SidewaysFriction;
            int steps = speed < wheel.subStepSpeedThreshold ? wheel.stepsBelow : wheel.stepsAbove;
            float h = dt / steps;
            float invEffective = r * r / inertia + 1f / ms;
            float vx = vLong, vy = vLat, sumX = 0f, sumY = 0f;
            float motor = wheel.MotorTorque, brake = wheel.BrakeTorque, rolling = wheel.WheelDampingRate;
            for (int s = 0; s < steps; s++)
            {
                // Drive and brake act on the spin first; the tire then answers the slip that
                // results, solved implicitly so a light wheel cannot overshoot in one sub-step.
                omega += motor * h / inertia;
                float slow = (brake + rolling * MathF.Abs(omega)) * h / inertia;
                omega = MathF.Abs(omega) <= slow ? 0f : omega - MathF.Sign(omega) * slow;

                float vs = omega * r - vx;
                float denomX = MathF.Max(MathF.Abs(vx), SlipRatioSpeedFloor);
                float ax = MathF.Sign(vs) * SolveForce(fc, load, MathF.Abs(vs), h * invEffective, denomX);
                float denomY = MathF.Max(MathF.Abs(vx), SlipAngleSpeedFloor);
                float ay = -MathF.Sign(vy) * SolveForce(sc, load, MathF.Abs(vy), h / ms, denomY);

                // Combined slip: both curves are read at the slip of the whole contact (each
                // slip measured in its curve's extremum) and share it by direction, so a locked or
                // spinning wheel has little left to hold a line and a slide pushes against itself.
                float sx = (vs / denomX) / MathF.Max(fc.ExtremumSlip, 1e-4f);
                float sy = (vy / denomY) / MathF.Max(sc.ExtremumSlip, 1e-4f);
                float sn = MathF.Sqrt(sx * sx + sy * sy);
                if (sn > 1e-6f)
                {
                    float limX = fc.Evaluate(sn * fc.ExtremumSlip) * load * MathF.Abs(sx) / sn;
                    float limY = sc.Evaluate(sn * sc.ExtremumSlip) * load * MathF.Abs(sy) / sn;
                    ax = Math.Clamp(ax, -limX, limX);
                    ay = Math.Clamp(ay, -limY, limY);
                }

                omega -= ax * r * h / inertia;
                vx += ax * h / ms;
                vy += ay * h / ms;
                slipRatio = (omega * r - vx) / denomX;
                slipAngle = vy / denomY;
                sumX += ax;
                sumY += ay;
            }
            fx = sumX / steps;
            fy = sumY / steps;
        }

        wheel.angularVelocity = omega;
        wheel.spinAngle = Rotation3.Wrap360(wheel.spinAngle + omega * dt * Mathf.Rad2Deg);
        tireImpulse = (fwd * fx + side * fy) * dt;
        tirePoint = p + up * wheel.ForceAppPointDistance;

        wheel.IsGrounded = true;
        wheel.lastHit = new WheelHit
        {
            Point = p,
            Normal = normal,
            ForwardDir = fwd,
            SidewaysDir = side,
            Force = force,
            ForwardSlip = slipRatio,
            SidewaysSlip = slipAngle,
            Collider = ray.Collider,
        };
    }

    /// <summary>
    /// The force magnitude F with F = load × curve(slip after F has acted), slip being the slip
    /// speed over <paramref name="denom"/> (slip ratio, or the tangent of the slip angle), where a force F
    /// reduces the slip speed by F × <paramref name="speedPerNewton"/>; never more than stops the slip.
    /// </summary>
    private static float SolveForce(in WheelFrictionCurve curve, float load, float slipSpeed, float speedPerNewton, float denom)
    {
        if (load <= 0f || slipSpeed <= 0f || speedPerNewton <= 0f) return 0f;
        float lo = 0f, hi = slipSpeed / speedPerNewton;
        if (curve.Peak * load < hi) hi = curve.Peak * load;
        for (int i = 0; i < 9; i++)
        {
            float mid = 0.5f * (lo + hi);
            float left = MathF.Max(0f, slipSpeed - mid * speedPerNewton);
            if (mid < load * curve.Evaluate(left / denom)) lo = mid; else hi = mid;
        }
        return 0.5f * (lo + hi);
    }

    private static void SpinFree(WheelCollider wheel, float inertia, float dt)
    {
        float omega = wheel.angularVelocity + wheel.MotorTorque * dt / inertia;
        float slow = (wheel.BrakeTorque + wheel.WheelDampingRate * MathF.Abs(omega)) * dt / inertia;
        omega = MathF.Abs(omega) <= slow ? 0f : omega - MathF.Sign(omega) * slow;
        wheel.angularVelocity = omega;
        wheel.spinAngle = Rotation3.Wrap360(wheel.spinAngle + omega * dt * Mathf.Rad2Deg);
    }
}
