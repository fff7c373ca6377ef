/*
 * Checks that Camera's world-to-canvas mapping can be undone for shifted centres and another zoom,
 * within a small float tolerance, and that it flips the vertical axis.
 */
using System.Numerics;
using LapLot.Engine;

namespace LapLot.Tests.Engine;

public class CameraTests
{
    [Theory]
    [InlineData(0f, 0f, 9.6f, 3f, -2f)]
    [InlineData(10f, -5f, 9.6f, 11.5f, -4.25f)]
    [InlineData(-3f, 7f, 4f, -6f, 1f)]
    public void A_world_point_comes_back_from_the_canvas_where_it_was(float cx, float cy, float size, float x, float y)
    {
        var camera = new Camera { Center = new(cx, cy), OrthographicSize = size };
        var world = new Vector3(x, y, 0);

        var back = camera.CanvasToWorld(camera.WorldToCanvas(world));

        Assert.True(Vector3.Distance(world, back) < 1e-4f, $"{world} came back as {back}");
    }

    /// <summary>
    /// At 100 canvas units per world unit, one unit right and one up moves the point from (540,
    /// 960) to (640, 860): canvas y shrinks as world y grows.
    /// </summary>
    [Fact]
    public void The_canvas_centre_shows_the_camera_centre_with_world_up_pointing_up_the_canvas()
    {
        var camera = new Camera { Center = new(2, 3) };

        Assert.Equal(new Vector2(Camera.CanvasWidth / 2, Camera.CanvasHeight / 2), camera.WorldToCanvas(new Vector3(2, 3, 0)));
        Assert.True(Vector2.Distance(new Vector2(640, 860), camera.WorldToCanvas(new Vector3(3, 4, 0))) < 1e-3f);
        Assert.Equal(100f, camera.Scale, 4);
    }
}
