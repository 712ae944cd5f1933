/*
 * Checks the mapping between world points, screen pixels and rays for orthographic and perspective
 * cameras, and also main-camera choice, setting validation and layer culling. Two builders set up
 * a portrait Runtime and a camera, and most tests project a point, then bring it back or compare
 * it with a value worked out by hand. Scene objects are never handed a runtime, so a Runtime has
 * to be constructed before them. Screen X grows to the right, Y grows upwards and Z holds the
 * depth along the camera's forward axis.
 */
using System.Numerics;
using Velmora.Engine.Rendering;

namespace Velmora.Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// Looks straight down from height 100. Half the 1920-pixel height shows 80 units, so one unit
    /// is 1920 / 160 = 12 pixels and the 1080-pixel width shows 45 units either side of the centre.
    /// Expected values in several tests rest on these numbers.
    /// </summary>
    static Camera TopCamera(out Runtime rt)
    {
        rt = new Runtime(new RuntimeOptions { ScreenWidth = 1080, ScreenHeight = 1920 });
        var o = new SceneObject("Top") { Tag = "MainCamera" };
        o.Transform.Position = new Vector3(0, 100, 0);
        o.Transform.Rotation = Rot.Euler(90, 0, 0);
        var cam = o.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = 80;
        return cam;
    }

    /// <summary>
    /// LookAt puts (0, 0, 5) at the exact screen centre, which
    /// PerspectiveScreenCentreLooksAlongForward relies on.
    /// </summary>
    static Camera PerspectiveCamera(out Runtime rt)
    {
        rt = new Runtime(new RuntimeOptions { ScreenWidth = 1080, ScreenHeight = 1920 });
        var o = new SceneObject("Persp");
        o.Transform.Position = new Vector3(10, 60, -70);
        o.Transform.LookAt(new Vector3(0, 0, 5));
        var cam = o.AddComponent<Camera>();
        cam.FieldOfView = 50;
        return cam;
    }

    /// <summary>
    /// Compares by straight-line distance, so one tolerance covers the three axes together rather
    /// than each alone.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tol)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// Expected pixels are 540 + 12x and 960 + 12z: (22.5, 0, 40) gives 540 + 270 = 810 and 960 +
    /// 480 = 1440. Height changes only the depth, so the row with y = 3 expects 100 - 3 = 97.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 540, 960)]
    [InlineData(45, 0, 80, 1080, 1920)]
    [InlineData(-45, 0, -80, 0, 0)]
    [InlineData(22.5f, 0, 40, 810, 1440)]
    [InlineData(-10, 3, 20, 420, 1200)]
    public void OrthographicTopCameraMapsTheTableToThePortraitScreen(float x, float y, float z, float sx, float sy)
    {
        var cam = TopCamera(out _);
        var world = new Vector3(x, y, z);
        var screen = cam.WorldToScreenPoint(world);
        Near(new Vector3(sx, sy, 100 - y), screen, 1e-2f);
        Near(world, cam.ScreenToWorldPoint(screen), 1e-3f);
    }

    [Theory]
    [InlineData(0, 0, 5)]
    [InlineData(20, 0, 40)]
    [InlineData(-15, 2, -30)]
    [InlineData(3, 10, 0)]
    public void PerspectiveCameraRoundTripsAndAgreesWithItsMatrices(float x, float y, float z)
    {
        var cam = PerspectiveCamera(out _);
        var world = new Vector3(x, y, z);
        var screen = cam.WorldToScreenPoint(world);
        Near(world, cam.ScreenToWorldPoint(screen), 1e-2f);
        // Depth is the distance projected on the forward axis, not the straight-line distance to
        // the camera; ScreenToWorldPoint needs that same measure to undo the projection.
        Assert.Equal(Vector3.Dot(world - cam.Transform.Position, cam.Transform.Forward), screen.Z, 2);

        // the host builds its camera from the matrices: they must land on the same pixel
        var clip = Vector4.Transform(new Vector4(world, 1), cam.ViewProjectionMatrix);
        // Dividing by W turns clip space into the -1 to 1 range, which the next asserts scale to
        // 1080 by 1920 pixels.
        var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
        Assert.Equal(screen.X, (ndc.X + 1) / 2 * 1080, 1);
        Assert.Equal(screen.Y, (ndc.Y + 1) / 2 * 1920, 1);
        Assert.InRange(ndc.Z, 0f, 1f);
    }

    [Fact]
    public void ProjectionDepthRunsFromNearToFar()
    {
        foreach (var ortho in new[] { false, true })
        {
            var cam = PerspectiveCamera(out _);
            cam.Orthographic = ortho;
            cam.NearClip = 1; cam.FarClip = 200;
            var f = cam.Transform.Forward; var p = cam.Transform.Position;
            // Forward has unit length, so p + f * d lies exactly d in front of the camera. The
            // near plane at 1 must give depth 0 and the far plane at 200 depth 1, in both
            // projection modes.
            foreach (var (d, expected) in new[] { (1f, 0f), (200f, 1f) })
            {
                var clip = Vector4.Transform(new Vector4(p + f * d, 1), cam.ViewProjectionMatrix);
                Assert.Equal(expected, clip.Z / clip.W, 3);
            }
        }
    }

    [Fact]
    public void PerspectiveScreenCentreLooksAlongForward()
    {
        var cam = PerspectiveCamera(out _);
        var target = new Vector3(0, 0, 5);
        var s = cam.WorldToScreenPoint(target);
        Assert.Equal(540, s.X, 1);
        Assert.Equal(960, s.Y, 1);
        // a point above the target shows higher on screen, one to the camera's right further right
        Assert.True(cam.WorldToScreenPoint(target + cam.Transform.Up).Y > s.Y);
        Assert.True(cam.WorldToScreenPoint(target + cam.Transform.Right).X > s.X);
    }

    [Theory]
    [InlineData(true, 810, 1440)]
    [InlineData(true, 0, 0)]
    [InlineData(false, 300, 1500)]
    [InlineData(false, 540, 960)]
    public void ScreenPointToRayHitsTheTablePlaneUnderThePixel(bool ortho, float sx, float sy)
    {
        var cam = ortho ? TopCamera(out _) : PerspectiveCamera(out _);
        var ray = cam.ScreenPointToRay(new Vector2(sx, sy));
        Assert.Equal(1, ray.Direction.Length(), 4);
        // The plane is the table at height 0; d is the distance along the unit-length ray to the
        // hit.
        Assert.True(ray.IntersectPlane(Vector3.Zero, Vector3.UnitY, out var d));
        var hit = ray.GetPoint(d);
        Assert.Equal(0, hit.Y, 3);
        var back = cam.WorldToScreenPoint(hit);
        Assert.Equal(sx, back.X, 1);
        Assert.Equal(sy, back.Y, 1);
        // Inverts the 12 pixels per unit scale: pixel (810, 1440) must hit x = 270 / 12 = 22.5 and
        // z = 480 / 12 = 40.
        if (ortho) Near(new Vector3((sx - 540) / 12f, 0, (sy - 960) / 12f), hit, 1e-3f);
    }

    [Fact]
    public void ResizingTheScreenChangesTheVisibleWidthOnly()
    {
        var cam = TopCamera(out var rt);
        rt.SetScreenSize(1920, 1080);
        // The visible half-height stays 80, so the scale becomes 1080 / 160 = 6.75 pixels per unit
        // and the half-width 80 * 16 / 9, about 142.2. That corner must land on the top right
        // pixel position, (1920, 1080).
        Near(new Vector3(1920, 1080, 100), cam.WorldToScreenPoint(new Vector3(80 * 16 / 9f, 0, 80)), 0.05f);
    }

    [Fact]
    public void MainIsTheFirstShownTaggedCameraElseTheFirstShown()
    {
        new Runtime();
        // The untagged camera is created first, so the first assert shows that the tag outranks
        // creation order.
        var plain = new SceneObject("Plain").AddComponent<Camera>();
        var tagged1 = new SceneObject("T1") { Tag = "MainCamera" }.AddComponent<Camera>();
        var tagged2 = new SceneObject("T2") { Tag = "MainCamera" }.AddComponent<Camera>();
        Assert.Same(tagged1, Camera.Main);
        tagged1.Enabled = false;
        Assert.Same(tagged2, Camera.Main);
        // Hiding the object must rule its camera out just as disabling the component did, leaving
        // only the untagged one.
        tagged2.SceneObject.SetActive(false);
        Assert.Same(plain, Camera.Main);
        SceneObject.DestroyImmediate(plain.SceneObject);
        // Both tagged cameras still exist here but neither is shown, so there is no fallback to a
        // hidden camera.
        Assert.Null(Camera.Main);
        tagged1.Enabled = true;
        Assert.Same(tagged1, Camera.Main);
    }

    [Fact]
    public void BadSettingsAreLoggedAndIgnored()
    {
        var cam = TopCamera(out _);
        using var log = new LogCapture();
        cam.OrthographicSize = -3;
        cam.FieldOfView = float.NaN;
        cam.NearClip = 0;
        // The 80 comes from TopCamera, while 60 and 0.3 are the camera's own starting values,
        // since the builder sets neither.
        Assert.Equal(80, cam.OrthographicSize);
        Assert.Equal(60, cam.FieldOfView);
        Assert.Equal(0.3f, cam.NearClip);
        Assert.True(log.Has("OrthographicSize") && log.Has("FieldOfView") && log.Has("NearClip"));
    }

    [Fact]
    public void CullingMaskSelectsLayers()
    {
        var cam = TopCamera(out _);
        // Bits 0 and 5 are set, and Culls answers true for a layer whose bit is missing, such as
        // 6.
        cam.CullingMask = (1 << 0) | (1 << 5);
        Assert.False(cam.Culls(0));
        Assert.False(cam.Culls(5));
        Assert.True(cam.Culls(6));
    }
}
