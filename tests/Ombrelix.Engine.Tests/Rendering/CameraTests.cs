/*
 * Checks how a camera maps between world and screen, using an orthographic camera that looks
 * straight down on an 800 x 600 screen. Screen coordinates start at the bottom left with y
 * upwards, and the third component is the distance from the camera along its view. TopDown builds
 * the camera that most tests share; the expected pixels follow from its orthographicSize, which is
 * half the visible height in world units.
 */
using System.Numerics;
using Ombrelix.Engine;

namespace Ombrelix.Engine.Tests.Rendering;

public sealed class CameraTests : EngineTest
{
    private static Camera TopDown(Vector3 position, float orthographicSize = 5f)
    {
        var go = new GameObject("camera");
        go.transform.localPosition = position;
        // A quarter turn about X takes +Z to -Y and +Y to +Z, so the camera looks down and world
        // +Z points up on the screen.
        go.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        var camera = go.AddComponent<Camera>();
        camera.orthographicSize = orthographicSize;
        return camera;
    }

    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void A_top_down_camera_puts_its_position_at_the_screen_centre_with_plus_z_up()
    {
        var camera = TopDown(new Vector3(2, 10, 3)); // 800 x 600, half height 5 world units => 60 px per unit

        AssertClose(new Vector3(400, 300, 10), camera.WorldToScreenPoint(new Vector3(2, 0, 3)));
        // One unit right and one unit up from the centre moves the point by 60 pixels each way.
        // Depth stays 10 because the point is still on the ground.
        AssertClose(new Vector3(460, 360, 10), camera.WorldToScreenPoint(new Vector3(3, 0, 4)));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(13.5f, -7.25f)]
    [InlineData(-100f, 250f)]
    public void World_to_screen_and_back_round_trips_on_the_ground(float x, float z)
    {
        // Half height 12 gives 600 / 24 = 25 pixels per unit. For x = -100 the screen x is 400 -
        // 105 * 25 = -2225, so points off the screen must not be clamped.
        var camera = TopDown(new Vector3(5, 20, -5), 12f);
        var world = new Vector3(x, 0, z);

        var screen = camera.WorldToScreenPoint(world);
        AssertClose(world, camera.ScreenToWorldPoint(screen));
        AssertClose(screen, Vector3.Transform(world, camera.WorldToScreenMatrix));
    }

    [Fact]
    public void A_ray_through_a_screen_point_hits_the_ground_plane_below_it()
    {
        var camera = TopDown(new Vector3(0, 10, 0));
        var ground = Plane.FromPoint(Vector3.UnitY, Vector3.Zero);

        // This is 60 pixels right of and 60 below the centre, hence world (1, 0, -1). The ray runs
        // straight down from height 10, so it enters the plane at 10.
        var ray = camera.ScreenPointToRay(new Vector2(460, 240));
        Assert.True(ground.Raycast(ray, out var enter));

        Assert.Equal(10f, enter, 3);
        AssertClose(new Vector3(1, 0, -1), ray.GetPoint(enter));
    }

    [Fact]
    public void A_ray_parallel_to_or_away_from_the_plane_misses()
    {
        var ground = Plane.FromPoint(Vector3.UnitY, Vector3.Zero);
        Assert.False(ground.Raycast(new Ray(new Vector3(0, 1, 0), Vector3.UnitX), out _));
        Assert.False(ground.Raycast(new Ray(new Vector3(0, 1, 0), Vector3.UnitY), out _));
    }

    [Fact]
    public void The_camera_rect_limits_the_pixels_it_maps_to()
    {
        var camera = TopDown(new Vector3(0, 10, 0));
        // The centre of the right half is x = 400 + 200 = 600. The height is unchanged, so the
        // scale stays at 60 pixels per unit.
        camera.rect = new Rect(0.5f, 0, 0.5f, 1); // right half: 400 x 600
        AssertClose(new Vector3(600, 300, 10), camera.WorldToScreenPoint(Vector3.Zero));
        // Y is set to zero on both sides, so only X and Z are compared.
        AssertClose(Vector3.Zero with { Y = 0 }, camera.ScreenToWorldPoint(new Vector3(600, 300, 10)) with { Y = 0 });
    }
}
