/*
 * Checks the view fitted for the sun's shadow map: how steady it is, what it covers, which casters
 * it takes and when it is switched off. The geometric tests build a ShadowView with SunShadow.Fit,
 * from either a centre and radius or a camera, and push world points through its matrix with Map
 * to compare clip coordinates. The later tests go through SunShadow.For, where the scene's light,
 * the camera and the graphics quality decide whether there is a map at all. Those need a loaded
 * scene, since its builder makes the light and camera.
 */
using System.Numerics;
using Wheelhouse.Engine;

namespace Wheelhouse.Engine.Tests.Rendering;

/// <summary>Fitting the sun's shadow map to a camera's view.</summary>
public sealed class SunShadowTests
{
    /// <summary>
    /// Points from the sun down to the ground, so subtracting it moves a point towards the sun;
    /// being of unit length, its multiples are distances.
    /// </summary>
    private static readonly Vector3 Sun = Vector3.Normalize(new Vector3(0.4f, -1f, 0.6f));

    /// <summary>
    /// Projects a world point to clip coordinates. A point inside the map has X, Y and Z between -1
    /// and 1.
    /// </summary>
    private static Vector3 Map(in ShadowView v, Vector3 world)
    {
        var c = Vector4.Transform(new Vector4(world, 1f), v.ViewProjection);
        return new Vector3(c.X, c.Y, c.Z) / c.W;
    }

    [Fact]
    public void A_point_and_one_towards_the_sun_share_a_texel_and_the_sunward_one_is_nearer()
    {
        var view = SunShadow.Fit(new Vector3(3f, 1f, 7f), 40f, Sun, 1024, 60f);
        var ground = new Vector3(5f, 0f, 9f);
        // Twelve units back along the light's own ray, so both points must cast onto the same spot
        // of the map.
        var top = ground - Sun * 12f;
        var a = Map(view, ground);
        var b = Map(view, top);
        Assert.Equal(a.X, b.X, 4);
        Assert.Equal(a.Y, b.Y, 4);
        Assert.True(b.Z < a.Z);
        // A tower far towards the sun, out of the view, still lands in the map's depth range.
        Assert.InRange(Map(view, ground - Sun * (SunShadow.BackReach - 5f)).Z, -1f, 1f);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0.013f, 0f, 0.007f)]
    [InlineData(12.3456f, 0.5f, -7.891f)]
    [InlineData(-301.2f, 2f, 144.44f)]
    public void The_map_moves_in_whole_texels(float x, float y, float z)
    {
        // Wherever the view is, a fixed world point lands on the same spot within its texel:
        // edges do not crawl as the car moves.
        const int size = 2048;
        var view = SunShadow.Fit(new Vector3(x, y, z), 37f, Sun, size, 60f);
        var p = Map(view, new Vector3(1.234f, 0f, 5.678f));
        var reference = Map(SunShadow.Fit(Vector3.Zero, 37f, Sun, size, 60f), new Vector3(1.234f, 0f, 5.678f));
        // Turns clip coordinates into texels: -1 becomes 0, 0 becomes 1024 and 1 becomes 2048. Two
        // views that differ by whole texels then differ by a whole number here.
        float tx = (p.X + 1f) * 0.5f * size, rx = (reference.X + 1f) * 0.5f * size;
        float ty = (p.Y + 1f) * 0.5f * size, ry = (reference.Y + 1f) * 0.5f * size;
        Assert.Equal(0f, Frac(tx - rx), 2);
        Assert.Equal(0f, Frac(ty - ry), 2);
        // The map spans the diameter of the fitted sphere, so a radius of 37 gives 74 / 2048,
        // about 0.036 units per texel.
        Assert.Equal(2f * 37f / size, view.TexelSize, 5);
    }

    /// <summary>
    /// Distance to the nearest whole number, from 0 to 0.5. A shift of 2.98 gives 0.02, where
    /// cutting off the whole part would give 0.98 and fail a shift that is as good as whole.
    /// </summary>
    private static float Frac(float v)
    {
        float f = v - MathF.Round(v);
        return MathF.Abs(f);
    }

    [Theory]
    [InlineData(60f, 16f / 9f, 10f)]
    [InlineData(40f, 4f / 3f, 30f)]
    [InlineData(90f, 2f, 0f)]
    public void The_map_covers_the_camera_view_out_to_the_shadow_distance(float fov, float aspect, float yaw)
    {
        using var host = new HeadlessHost(r => r.Register(0, "s", _ => { }));
        host.LoadScene(0);
        var camera = new GameObject("Cam").AddComponent<Camera>();
        camera.FieldOfView = fov;
        camera.Transform.Position = new Vector3(10f, 3f, -4f);
        camera.Transform.Rotation = Rotation3.Euler(15f, yaw, 0f);
        var view = SunShadow.Fit(camera, aspect, Sun, 50f, 1024);
        // Tangent of half the vertical field of view. At 60 degrees it is about 0.577, so 50 units
        // ahead the view reaches 28.9 units up and, at 16:9, 51.3 units sideways.
        float tan = MathF.Tan(fov * Mathf.Deg2Rad * 0.5f);
        // Tests the four corners of the view at the near plane, at half the shadow distance and at
        // the full 50 passed to Fit.
        foreach (float d in new[] { camera.NearClip, 25f, 50f })
            for (int sx = -1; sx <= 1; sx += 2)
                for (int sy = -1; sy <= 1; sy += 2)
                {
                    var local = new Vector3(sx * tan * aspect * d, sy * tan * d, d);
                    var p = Map(view, camera.Transform.TransformPoint(local));
                    Assert.InRange(p.X, -1f, 1f);
                    Assert.InRange(p.Y, -1f, 1f);
                    Assert.InRange(p.Z, -1f, 1f);
                }
    }

    [Theory]
    [InlineData(0.3f, 3f, true)]     // a cone beside the car
    [InlineData(0.3f, 40f, false)]   // the same cone down the street: a speck
    [InlineData(2.4f, 40f, true)]    // a car there still throws its shadow
    [InlineData(20f, 45f, true)]     // a building at the edge
    [InlineData(1f, 400f, false)]    // outside the sun's box
    public void Small_casters_far_away_and_casters_outside_the_box_are_left_out(float radius, float ahead, bool taken)
    {
        var eye = new Vector3(0f, 2f, 0f);
        // The box is centred 20 units ahead of the camera, so Eye is set back to the real
        // viewpoint. Size for distance is what separates the rows: 0.3 at 3 units is a ratio of
        // 0.1 and is taken, while 0.3 at 40 is 0.0075 and is not.
        var view = SunShadow.Fit(eye + new Vector3(0f, 0f, 20f), 40f, Sun, 1024, 60f) with { Eye = eye };
        Assert.Equal(taken, view.Takes(new Vector3(0f, radius, ahead), radius));
    }

    [Theory]
    [InlineData(GraphicsQuality.Low, 0)]
    [InlineData(GraphicsQuality.Medium, 1024)]
    [InlineData(GraphicsQuality.High, 2048)]
    public void The_quality_sets_the_map_and_Low_draws_none(GraphicsQuality quality, int size)
    {
        // A size of 0 means that no map is drawn, which is why the same number also decides
        // whether the view must be on.
        Assert.Equal(size, quality.ShadowMapSize());
        using var host = new HeadlessHost(r => r.Register(0, "s", _ =>
        {
            var sun = new GameObject("Sun").AddComponent<Light>();
            sun.Type = LightType.Directional;
            new GameObject("Cam").AddComponent<Camera>();
        }));
        host.LoadScene(0);
        var scene = host.Context.Scenes.ActiveScene;
        var camera = EngineObject.FindObjectOfType<Camera>()!;
        var view = SunShadow.For(camera, RenderRegistry.Find(scene)!, RenderSettings.For(scene), quality, 16f / 9f);
        Assert.Equal(size > 0, view.On);
        if (view.On) Assert.Equal(size, view.MapSize);
    }

    [Fact]
    public void No_shadow_without_a_sun_that_casts_or_for_a_camera_that_shows_none()
    {
        // Both are filled in by the scene's builder, so they are null until LoadScene has run.
        Light sun = null!;
        Camera camera = null!;
        using var host = new HeadlessHost(r => r.Register(0, "s", _ =>
        {
            sun = new GameObject("Sun").AddComponent<Light>();
            sun.Type = LightType.Directional;
            camera = new GameObject("Cam").AddComponent<Camera>();
        }));
        host.LoadScene(0);
        var scene = host.Context.Scenes.ActiveScene;
        // Fits the view afresh on each call, so a setting changed between two calls shows in the
        // second.
        ShadowView View() => SunShadow.For(camera, RenderRegistry.Find(scene)!, RenderSettings.For(scene), GraphicsQuality.High, 1f);
        Assert.True(View().On);
        camera.Shadows = false;
        Assert.False(View().On);
        // Switched back on before the sun is changed, so that the next refusal can come only from
        // the light.
        camera.Shadows = true;
        sun.Shadows = LightShadows.None;
        Assert.False(View().On);
        sun.Shadows = LightShadows.Hard;
        Assert.Equal(LightShadows.Hard, View().Edges);
        // The light still casts hard shadows at this point, so its type alone must turn the map
        // off.
        sun.Type = LightType.Point;
        Assert.False(View().On);
    }
}
