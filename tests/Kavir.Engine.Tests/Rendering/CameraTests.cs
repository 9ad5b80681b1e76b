/*
 * Checks that Camera's two conversions, world to screen and screen to ray, agree with each other
 * and with the field of view. Most checks use a 1920 by 1080 screen with its origin at the top
 * left and y growing downward. The helper gives each test a camera in its own runtime, placed away
 * from the origin so that a forgotten camera position would show.
 */
using System.Numerics;
using Kavir.Engine.Rendering;

namespace Kavir.Engine.Tests.Rendering;

public class CameraTests
{
    private static Camera Camera(float yaw = 0, float pitch = 0)
    {
        var rt = TestKit.Runtime();
        var go = rt.ActiveScene.Create("Camera");
        go.Transform.Position = new Vector3(2, 1, -10);
        go.Transform.EulerAngles = new Vector3(pitch, yaw, 0);
        return go.AddComponent<Camera>();
    }

    [Theory]
    [InlineData(1f, 0f, true, false)]   // to the right of the view: right half of the screen
    [InlineData(-1f, 0f, false, false)]
    [InlineData(0f, 1f, false, true)]   // above: upper half (y down)
    public void A_point_off_the_view_axis_lands_on_its_side_of_the_screen(float right, float up, bool rightHalf, bool upperHalf)
    {
        var cam = Camera(yaw: 30);
        // The point is built from the camera's own axes, ten units ahead and one to the side, so
        // the expected half of the screen holds whatever the yaw.
        var world = cam.Transform.Position + cam.Transform.Forward * 10 + cam.Transform.Right * right + cam.Transform.Up * up;

        var (screen, inFront) = cam.WorldToScreenPoint(world, 1920, 1080);

        Assert.True(inFront);
        // A row that moves along one axis leaves the point on the centre line of the other, where
        // neither half is right. Its flag for that axis is then only a filler and is skipped.
        if (right != 0) Assert.Equal(rightHalf, screen.X > 960);
        if (up != 0) Assert.Equal(upperHalf, screen.Y < 540);
        Assert.False(cam.WorldToScreenPoint(cam.Transform.Position - cam.Transform.Forward, 1920, 1080).InFront);
    }

    [Theory]
    [InlineData(960f, 540f)]
    [InlineData(0f, 0f)]
    [InlineData(1900f, 100f)]
    [InlineData(300f, 1000f)]
    public void A_ray_through_a_screen_point_comes_back_to_that_point(float x, float y)
    {
        var cam = Camera(yaw: -40, pitch: 15);
        var ray = cam.ScreenPointToRay(new Vector2(x, y), 1920, 1080);

        Assert.Equal(1f, ray.Direction.Length(), 1e-4f);
        // Every point on the ray projects to the same pixel, so the depth of 25 is arbitrary. The
        // corner and off-centre rows also test the aspect ratio, which the screen centre cannot
        // reveal.
        var (screen, inFront) = cam.WorldToScreenPoint(ray.GetPoint(25), 1920, 1080);

        Assert.True(inFront);
        Assert.Equal(x, screen.X, 0.05f);
        Assert.Equal(y, screen.Y, 0.05f);
    }

    [Fact]
    public void The_screen_edges_span_the_vertical_field_of_view()
    {
        var cam = Camera();
        cam.FieldOfView = 60;
        var top = cam.ScreenPointToRay(new Vector2(960, 0), 1920, 1080).Direction;
        // The ray goes through the middle of the top edge, half the vertical view above the axis,
        // so 60 degrees must give 30. The camera is unturned, which lets the world Y and Z be read
        // as up and forward.
        Assert.Equal(30f, MathF.Atan2(top.Y, top.Z) * Mathf.Rad2Deg, 0.01f);
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 800)]
    [InlineData(1024, 768)]
    [InlineData(800, 600)]
    public void ANarrowerWindowKeepsTheWidthOfTheSixteenByNineView(int width, int height)
    {
        var cam = Camera();
        cam.FieldOfView = 50;
        var side = cam.ScreenPointToRay(new Vector2(width, height / 2f), width, height).Direction;
        var wide = cam.ScreenPointToRay(new Vector2(1920, 540), 1920, 1080).Direction;
        // Compares half the horizontal view at the right edge. At 1024 by 768 the height alone
        // would give a narrower width than 16:9, so the vertical view has to open up to keep it.
        Assert.Equal(MathF.Atan2(wide.X, wide.Z), MathF.Atan2(side.X, side.Z), 1e-4f);
        // The projection back must use the same widened view as the ray. If only one conversion
        // applied it, the edge would not return to the full width.
        var (back, _) = cam.WorldToScreenPoint(cam.Transform.Position + side * 10, width, height);
        Assert.Equal(width, back.X, 0.05f);
        // Wider than 16:9 the vertical view is the one set, and the picture widens instead.
        Assert.Equal(50f, cam.VerticalFieldOfView(21f / 9f));
    }
}
