using System.Numerics;
using Wheelhouse.Engine;
using Wheelhouse.Game.Scenes.Showroom;
using Wheelhouse.Game.Showroom;

namespace Wheelhouse.Game.Tests.Showroom;

/// <summary>The showroom test scene in a headless host, one physics step per frame.</summary>
internal sealed class ShowroomHost : IDisposable
{
    public const int Index = 11;

    public ShowroomHost(bool load = true)
    {
        Host = new HeadlessHost(r => r.Register(Index, "ShowroomTest", ShowroomScene.Build));
        Log.ClearRecent();
        if (load) Host.LoadSceneNow(Index);
    }

    public HeadlessHost Host { get; }

    public GameObject Car => Host.Get("ShowroomCar");
    public Test Test => Car.GetComponent<Test>()!;
    public Rigidbody Body => Car.GetComponent<Rigidbody>()!;

    public WheelCollider Collider(int i) => Test.wheels[i].wheelCollider!;
    public Transform Visible(int i) => Test.wheels[i].wheelTransform!;

    public void Steps(int n)
    {
        for (int i = 0; i < n; i++) Host.Step(GameClock.DefaultFixedDeltaTime);
    }

    public void Seconds(float s) => Steps((int)MathF.Round(s / GameClock.DefaultFixedDeltaTime));

    /// <summary>A frame too short for a physics step: only the frame step runs.</summary>
    public void FrameOnly() => Host.Step(0.001f);

    public void Dispose() => Host.Dispose();
}
