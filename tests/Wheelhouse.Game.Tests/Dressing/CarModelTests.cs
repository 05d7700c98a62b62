using System.Numerics;
using Wheelhouse.Engine;
using Wheelhouse.Game.Content.Art;

namespace Wheelhouse.Game.Tests.Dressing;

/// <summary>How the car's shell, its inside and the garage's parts fit together.</summary>
public sealed class CarModelTests
{
    private static readonly Mesh Body = CarModel.ShellMeshes.Body;
    private static readonly Mesh Interior = CarModel.ShellMeshes.Interior;

    /// <summary>The highest point of the body's paint within a few centimetres of the middle line at a station.</summary>
    private static float BodyTopAt(float z) =>
        Body.Vertices.Where(v => MathF.Abs(v.X) < 0.1f && MathF.Abs(v.Z - z) < 0.06f && v.Y < 1.0f).Max(v => v.Y);

    [Fact]
    public void Nothing_inside_pokes_out_through_the_glass_or_the_roof()
    {
        foreach (var v in Interior.Vertices.Where(v => v.Y > CarModel.CabinTop(-0.5f) - 0.5f))
        {
            if (v.Y <= 0.88f) continue;
            Assert.True(v.Y < CarModel.CabinTop(v.Z) - 0.005f, $"the inside reaches {v.Y:F3} at z {v.Z:F2}, over the glass at {CarModel.CabinTop(v.Z):F3}");
        }
    }

    [Fact]
    public void The_sticker_band_lies_on_the_flank_and_not_under_it()
    {
        // The band is laid at the body's half width plus a lift; no flare or shoulder may bulge past it.
        float band = CarModel.BodyHalfWidth + 0.006f;
        var flank = Body.Vertices.Where(v => MathF.Abs(v.Z) <= 0.95f && v.Y >= 0.4f && v.Y <= 0.82f).ToList();
        Assert.NotEmpty(flank);
        Assert.All(flank, v => Assert.True(MathF.Abs(v.X) < band, $"the flank stands out to {v.X:F3} at z {v.Z:F2}, y {v.Y:F2}"));
        Assert.Contains(flank, v => MathF.Abs(v.X) > CarModel.BodyHalfWidth - 0.01f);
    }

    [Fact]
    public void The_spoiler_and_scoop_anchors_sit_on_the_boot_lid_and_the_bonnet()
    {
        using var host = new HeadlessHost(r => r.Register(0, "s", _ => { }));
        host.LoadScene(0);
        var parts = CarModel.Build();
        foreach (var anchor in new[] { parts.SpoilerAnchor, parts.ScoopAnchor })
        {
            var at = anchor.LocalPosition;
            Assert.InRange(at.Y - BodyTopAt(at.Z), -0.03f, 0.03f);
        }
    }

    [Fact]
    public void The_bonnet_view_looks_over_the_dashboard_onto_the_bonnet()
    {
        using var host = new HeadlessHost(r => r.Register(0, "s", _ => { }));
        host.LoadScene(0);
        var eye = CarModel.Build().BonnetView.LocalPosition;
        // The sight line from the eye to the bonnet's rear edge, at the windscreen's base.
        var bonnet = new Vector3(0f, BodyTopAt(0.8f), 0.8f);
        foreach (var v in Interior.Vertices.Where(v => MathF.Abs(v.X) < 0.2f && v.Z > eye.Z && v.Z < bonnet.Z))
        {
            float sight = eye.Y + (bonnet.Y - eye.Y) * (v.Z - eye.Z) / (bonnet.Z - eye.Z);
            Assert.True(v.Y < sight, $"the inside at z {v.Z:F2} rises to {v.Y:F3}, over the sight line at {sight:F3}");
        }
        Assert.True(eye.Y < CarModel.CabinTop(eye.Z) - 0.05f, "the eye is in the roof");
    }
}
