/*
 * Loads a real free scene with the autopilot switched on and steps it until no coin object is
 * active or 180 seconds of play have passed. Each case replaces the host made by the base class
 * with one built on its own seed. The autopilot switch is static, so it is cleared in a finally
 * block to keep it from reaching other tests.
 */
using Wheelhouse.Engine;
using Wheelhouse.Game.Autopilot;
using Wheelhouse.Game.Play;
using Wheelhouse.Game.Scenes;
using Wheelhouse.Game.Scenes.Common;
using Xunit.Abstractions;

namespace Wheelhouse.Game.Tests.FreeScenes;

/// <summary>Each free scene left to the autopilot: it collects every coin inside 3 minutes of play and never leaves the world.</summary>
public class FreeAutopilotTests : FreeSceneHost
{
    private const float Limit = 180f;

    private readonly ITestOutputHelper output;

    public FreeAutopilotTests(ITestOutputHelper output) => this.output = output;

    [Theory]
    // The seed draws which money places hold coins (6 to 11 of them).
    [InlineData(GameScenes.Airport, 12345)]
    [InlineData(GameScenes.Airport, 6)]
    [InlineData(GameScenes.Airport, 3)]
    [InlineData(GameScenes.Airport, 7)]
    [InlineData(GameScenes.Offroad, 12345)]
    [InlineData(GameScenes.Offroad, 3)]
    [InlineData(GameScenes.Offroad, 6)]
    public void The_autopilot_collects_every_coin_within_three_minutes(int scene, int seed)
    {
        CarAutopilot.EngagedAtStart = true;
        // The base constructor has already built a host with the default seed, and a seed is fixed
        // at construction. The base class's Dispose later releases the replacement.
        host.Dispose();
        host = new HeadlessHost(GameScenes.Register, seed: seed);
        try
        {
            var car = Load(scene);
            var manager = GameManagerFree.instance!;
            int coins = manager.Moneys.Count;
            // With no coins the All below would be true at once and the test would pass without
            // any driving.
            Assert.True(coins > 0);
            var back = car.GetComponent<ReturnToStart>()!;
            float time = 0f;
            bool done = host.StepUntil(() =>
            {
                time += host.FrameDelta;
                return manager.Moneys.All(m => !m.ActiveSelf);
            }, Limit);
            int left = manager.Moneys.Count(m => m.ActiveSelf);
            output.WriteLine($"scene {scene}, seed {seed}: {coins - left} of {coins} coins in {time:0.0} s");
            Assert.True(done, $"{left} of {coins} coins left after {Limit} s; the car at {car.Transform.Position}");
            // Zero returns shows that the car was not put back at the start along the way.
            Assert.Equal(0, back.returns);
        }
        finally
        {
            CarAutopilot.EngagedAtStart = false;
        }
    }
}
