using Kestrove.Desktop;
using Kestrove.Engine.Drawing;
using Kestrove.Engine.SceneGraph;


namespace Kestrove.Desktop.Tests;

public class ZoomTests
{
    private static Camera Cam(float fov)
    {
        var cam = new SceneObject("Cam").AddComponent<Camera>();
        cam.FieldOfView = fov;
        return cam;
    }

    [Theory]
    [InlineData(60f, 40f, 15f)]     // zooming in stops at the narrowest view
    [InlineData(60f, -40f, 80f)]    // zooming out stops at the widest
    [InlineData(60f, 1f, 54f)]      // one notch: a tenth narrower
    [InlineData(100f, -3f, 100f)]   // a scene camera wider than the limit is never widened further
    [InlineData(100f, 1f, 90f)]     // but may be narrowed
    [InlineData(10f, 2f, 10f)]      // and one narrower than the limit is never narrowed further
    public void The_wheel_zooms_within_limits(float fov, float wheel, float expected)
    {
        var cam = Cam(fov);
        WindowDevice.Zoom(cam, wheel);
        Assert.Equal(expected, cam.FieldOfView, 3);
    }
}
