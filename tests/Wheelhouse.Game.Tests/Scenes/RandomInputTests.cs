using System.Numerics;
using Wheelhouse.Engine;
using Wheelhouse.Game.Scenes;

namespace Wheelhouse.Game.Tests.Scenes;

/// <summary>
/// Thousands of random taps, drags, held keys and typed text on every scene the game
/// registers (new ones join by registering), wherever they lead: nothing may log an error.
/// The seeds are fixed, so a failure replays.
/// </summary>
public class RandomInputTests
{
    private const int Actions = 2500;
    private static readonly KeyCode[] Keys = Enum.GetValues<KeyCode>().Where(k => k != KeyCode.None).ToArray();
    private const string Typing = "aZ09 .-_çÇğĞıİöÖşŞüÜ€\t\n\0\u0007\u200B😀";

    public static TheoryData<int> GameSceneIndices()
    {
        using var host = new HeadlessHost(GameScenes.Register);
        var data = new TheoryData<int>();
        foreach (int index in host.Context.Scenes.Registry.BuildIndices) data.Add(index);
        return data;
    }

    [Theory]
    [MemberData(nameof(GameSceneIndices))]
    public void Random_input_on_a_scene_logs_no_error(int scene)
    {
        var errors = new List<string>();
        var sink = Log.Sink;
        Log.Sink = e => { if (e.Level == LogLevel.Error) lock (errors) errors.Add(e.Message); };
        string trail = "";
        try
        {
            using var host = new HeadlessHost(GameScenes.Register, seed: 7 + scene);
            host.LoadScene(scene);
            var random = new Random(1009 * (scene + 1));
            var input = host.InputDriver;
            for (int i = 0; i < Actions && errors.Count == 0; i++)
            {
                trail = $"action {i} in {host.ActiveScene}";
                int roll = random.Next(100);
                if (roll < 25) host.Tap(RandomPoint(random));
                else if (roll < 45 && RandomTarget(host, random) is { } target) host.Tap(target);
                else if (roll < 60) host.Drag(RandomPoint(random), RandomPoint(random), random.Next(1, 8));
                else if (roll < 88)
                {
                    var key = Keys[random.Next(Keys.Length)];
                    input.Hold(key);
                    host.StepFrames(random.Next(1, 12));
                    input.Release(key);
                    host.StepFrames(1);
                }
                else if (roll < 93)
                {
                    input.Type(new string(Enumerable.Range(0, random.Next(1, 12)).Select(_ => Typing[random.Next(Typing.Length)]).ToArray()));
                    host.StepFrames(1);
                }
                else host.StepFrames(random.Next(1, 40));

                // Where the input led away (a menu button, a mode), the way out has been tried: come back.
                if (host.ActiveScene.BuildIndex != scene)
                {
                    host.StepFrames(5);
                    input.ReleaseAll();
                    host.LoadScene(scene);
                }
            }
            input.ReleaseAll();
            host.StepFrames(2);
        }
        finally
        {
            Log.Sink = sink;
        }
        Assert.True(errors.Count == 0, trail + ":\n" + string.Join("\n", errors));
    }

    private static Vector2 RandomPoint(Random random)
        => new(random.NextSingle() * Screen.Width, random.NextSingle() * Screen.Height);

    /// <summary>The centre of a button that is on screen now, so taps find the controls often.</summary>
    private static Vector2? RandomTarget(HeadlessHost host, Random random)
    {
        var buttons = host.ActiveScene.FindObjectsOfType<Button>();
        buttons.RemoveAll(b => !b.IsActiveAndEnabled || b.GameObject.RectTransform is null);
        if (buttons.Count == 0) return null;
        return buttons[random.Next(buttons.Count)].GameObject.RectTransform!.ScreenRect.Center;
    }
}
