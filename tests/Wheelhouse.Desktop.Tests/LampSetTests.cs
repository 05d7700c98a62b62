/*
 * Checks which lamps LampSet picks for a sphere, given its centre and radius, and in what order.
 * The constructor loads an empty scene before Street creates any lamp, and xUnit makes a new
 * instance for each test, so no lamps carry over from one to the next.
 */
using System.Numerics;
using Wheelhouse.Desktop.Rendering;
using Wheelhouse.Engine;

namespace Wheelhouse.Desktop.Tests;

public class LampSetTests : IDisposable
{
    private readonly HeadlessHost host = new(r => r.Register(0, "lamps", _ => { }));
    private readonly LampSet set = new();

    public LampSetTests() => host.LoadScene(0);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Lamp i stands at x = i * spacing and is added in that order, so its index in the set is i.
    /// </summary>
    private void Street(int lamps, float spacing = 10f)
    {
        for (int i = 0; i < lamps; i++)
        {
            var l = new GameObject($"lamp {i}").AddComponent<Light>();
            l.Range = 12f;
            l.Intensity = 1f;
            l.Transform.Position = new Vector3(i * spacing, 5f, 0f);
            set.Add(l);
        }
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(94f)]
    [InlineData(187f)]
    public void Every_object_along_a_street_of_twenty_lamps_gets_the_lamp_over_it_first(float x)
    {
        Street(20);

        int n = set.PickStrongest(new Vector3(x, 0.5f, 0f), 1f);

        Assert.InRange(n, 1, LitShader.MaxLights);
        // At x = 94, 9.4 rounds to 9 and the lamp at 90 is expected; 187 gives 190, the last lamp.
        // Only X is really compared.
        Assert.Equal(new Vector3(MathF.Round(x / 10f) * 10f, 5f, 0f), new Vector3(set.Position[set.Picked[0]].X, 5f, 0f));
    }

    [Fact]
    public void A_big_object_under_many_lamps_keeps_the_strongest_eight_and_a_directional_fill_always()
    {
        Street(20, spacing: 2f);
        var fill = new GameObject("fill").AddComponent<Light>();
        fill.Type = LightType.Directional;
        set.Add(fill);

        int n = set.PickStrongest(new Vector3(19f, 0f, 0f), 0.5f);

        Assert.Equal(LitShader.MaxLights, n);
        // The fill was added after lamps 0 to 19, so its index is 20.
        Assert.Equal(20, set.Picked[0]);
        // The seven lamps nearest the middle, never one from the far ends.
        var xs = set.Picked[1..n].ToArray().Select(i => set.Position[i].X).ToArray();
        // Lamps stand at even x. Around 19 the nearest six are 14 to 24; 12 and 26 tie at distance
        // 7 for the seventh place, so either may be picked.
        Assert.All(xs, x => Assert.InRange(x, 12f, 26f));
    }

    [Theory]
    [InlineData(12.9f, 1f, true)]   // its edge inside the lamp's range
    [InlineData(13.1f, 1f, false)]
    [InlineData(15f, 3.5f, true)]   // a big object reaches into it
    public void A_lamp_reaches_a_sphere_within_its_range_and_the_sphere_s_radius(float distance, float radius, bool reached)
    {
        Street(1);
        // The sphere is level with the lamp, so the limit is 12 plus the radius: 13 for radius 1,
        // and 15.5 for 3.5.
        Assert.Equal(reached, set.Reach(new Vector3(distance, 5f, 0f), radius));
        Assert.Equal(reached ? 1 : 0, set.PickStrongest(new Vector3(distance, 5f, 0f), radius));
    }
}
