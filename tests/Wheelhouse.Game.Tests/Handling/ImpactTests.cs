using System.Numerics;
using Wheelhouse.Engine;
using Wheelhouse.Game.Common;
using Wheelhouse.Game.Scenes;
using Wheelhouse.Game.Scenes.Airport;
using Wheelhouse.Vehicle;

namespace Wheelhouse.Game.Tests.Handling;

/// <summary>Driving into the airport's perimeter fence: the knock is as loud as the hit, and a hard one shakes the picture unless the setting is off.</summary>
public class ImpactTests
{
    [Theory]
    [InlineData(27f, 1, true, true)]    // 97 km/h: a full knock and a shake
    [InlineData(27f, 0, true, false)]   // the same with the shake switched off
    [InlineData(3f, 1, false, false)]   // a nudge: a soft knock, the picture still
    public void A_hit_on_the_fence_is_heard_and_felt(float speed, int shakeSetting, bool loud, bool shakes)
    {
        var device = new RecordingAudioBackend();
        using var host = new HeadlessHost(GameScenes.Register, audio: device);
        host.Prefs.SetInt(StoredKeys.CameraShake, shakeSetting);
        host.LoadScene(GameScenes.Airport);
        Assert.True(host.StepUntil(() => VehicleScene.PlayerVehicle is not null, 5f));
        var car = VehicleScene.PlayerVehicle!;
        var camera = EngineObject.FindObjectOfType<ChaseCamera>()!;
        host.StepSeconds(0.5f);

        // Heading north at the fence: flat out from 30 m short of it, or rolling from 4 m.
        bool flatOut = speed > 10f;
        car.Transform.SetPositionAndRotation(new Vector3(0f, 0.6f, AirportWorld.HalfZ - (flatOut ? 30f : 4f)), Quaternion.Identity);
        car.Rigidbody!.Velocity = new Vector3(0f, 0f, speed);
        car.Gearbox.SetGearImmediately(flatOut ? 4 : 1);
        host.StepFrames(2);
        int before = device.Starts.Count(s => s.Clip == "Impact");
        if (flatOut) host.InputDriver.Hold(KeyBindings.Get(DrivingAction.Throttle));
        float shake = 0f;
        for (int i = 0; i < 150; i++)
        {
            host.StepFrames(1);
            shake = MathF.Max(shake, camera.ShakeAmplitude);
        }
        var knocks = device.Starts.Skip(before).Where(s => s.Clip == "Impact").ToList();
        Assert.NotEmpty(knocks);
        float loudest = knocks.Max(k => k.Volume);
        if (loud) Assert.True(loudest > 0.9f, $"the knock at {speed} m/s played at {loudest:F2}");
        else Assert.True(loudest < 0.6f, $"the nudge knocked at {loudest:F2}");
        Assert.Equal(shakes, shake > 0.05f);
    }
}
