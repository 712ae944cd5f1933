/*
 * Checks which renderers and cameras a runtime lists, and the geometry that sprites and lines
 * produce for drawing. Each test first constructs a Runtime, because that makes it the current one
 * and scene objects made afterwards belong to it. The registry tests then add, hide, destroy and
 * copy components and compare the lists in order. The geometry tests pose an object, let it fill
 * buffers owned by the test, and compare corners, UVs, widths and colours with values worked out
 * by hand.
 */
using System.Numerics;
using Velmora.Engine.Rendering;

namespace Velmora.Engine.Tests.Rendering;

public class RendererTests
{
    [Fact]
    public void RegistryListsShownRenderersInCreationOrder()
    {
        var rt = new Runtime();
        var reg = RenderRegistry.Of(rt);
        var a = new SceneObject("a").AddComponent<MeshRenderer>();
        var parent = new SceneObject("parent");
        // b sits under a parent so that switching the parent off hides it while its own Enabled
        // stays true; a is hidden by its own flag instead.
        var b = new SceneObject("b", parent.Transform).AddComponent<MeshRenderer>();
        var c = new SceneObject("c").AddComponent<MeshRenderer>();
        var line = new SceneObject("line").AddComponent<LineRenderer>();
        var sprite = new SceneObject("sprite").AddComponent<SpriteRenderer>();
        Assert.Equal(new[] { a, b, c }, reg.MeshRenderers);
        Assert.Equal(new[] { line }, reg.LineRenderers);
        Assert.Equal(new[] { sprite }, reg.SpriteRenderers);

        // hidden ones leave the list and come back in their creation place
        parent.SetActive(false);
        a.Enabled = false;
        Assert.Equal(new[] { c }, reg.MeshRenderers);
        // c stays listed throughout, so plain appending would give c, a, b; the expected a, b, c
        // shows that creation order decides.
        a.Enabled = true;
        parent.SetActive(true);
        Assert.Equal(new[] { a, b, c }, reg.MeshRenderers);

        // deferred destroy leaves at the end of the frame; a copy is listed on its own
        SceneObject.Destroy(a.SceneObject);
        // The copy is made while a still awaits removal; the tick then ends the frame and drops a,
        // and the copy, created last, follows c.
        var copy = SceneObject.Instantiate(c.SceneObject).GetComponent<MeshRenderer>()!;
        rt.Tick(1 / 60.0);
        Assert.Equal(new[] { b, c, copy }, reg.MeshRenderers);
        copy.Enabled = false;
        Assert.Equal(new[] { b, c }, reg.MeshRenderers);
        Assert.True(c.IsVisible);
    }

    [Fact]
    public void EachRuntimeHasItsOwnRegistry()
    {
        var rt1 = new Runtime();
        var m1 = new SceneObject("m1").AddComponent<MeshRenderer>();
        var rt2 = new Runtime();
        var m2 = new SceneObject("m2").AddComponent<MeshRenderer>();
        // rt1 is no longer current here, yet its registry still holds m1 and nothing from rt2.
        Assert.Equal(new[] { m1 }, RenderRegistry.Of(rt1).MeshRenderers);
        Assert.Equal(new[] { m2 }, RenderRegistry.Of(rt2).MeshRenderers);
        Assert.Same(RenderRegistry.Of(rt2), RenderRegistry.Current);
    }

    [Fact]
    public void CamerasSortByDepthThenCreation()
    {
        var rt = new Runtime();
        var ui = new SceneObject("ui").AddComponent<Camera>(); ui.Depth = 1;
        var table = new SceneObject("table").AddComponent<Camera>(); table.Depth = -1;
        // Same depth as ui, so creation order must break the tie; table comes first through its
        // lower depth although it was made second.
        var overlay = new SceneObject("overlay").AddComponent<Camera>(); overlay.Depth = 1;
        var list = new List<Camera>();
        RenderRegistry.Of(rt).GetCamerasByDepth(list);
        Assert.Equal(new[] { table, ui, overlay }, list);
    }

    [Fact]
    public void SpriteQuadHasSpriteSizeOverPixelsPerUnitAndLiesOnTheTableWhenTurned()
    {
        new Runtime();
        var tex = new Texture("t", 200, 100, new byte[200 * 100 * 4]);
        var o = new SceneObject("s");
        o.Transform.Position = new Vector3(1, 0.01f, 2);
        o.Transform.Rotation = Rot.Euler(90, 0, 0);
        var sr = o.AddComponent<SpriteRenderer>();
        // The crop starts at x 100 and is 100 by 100 pixels, the right half of the texture; at 50
        // pixels per unit that is 2 by 2 units.
        sr.Sprite = new Sprite("half", tex, (100, 0, 100, 100)) { PixelsPerUnit = 50 };
        Assert.Equal(new Vector2(2, 2), sr.LocalSize);

        Span<Vector3> corners = stackalloc Vector3[4];
        // The quarter turn about x lays local up along +z, so a half size of 1 around (1, 2) spans
        // x 0 to 2 and z 1 to 3.
        Assert.True(sr.GetWorldCorners(corners));
        // bottom-left, top-left, top-right, bottom-right: seen from above, +z is up and +x right
        var expected = new[] { new Vector3(0, 0.01f, 1), new Vector3(0, 0.01f, 3), new Vector3(2, 0.01f, 3), new Vector3(2, 0.01f, 1) };
        for (int i = 0; i < 4; i++) Assert.True(Vector3.Distance(expected[i], corners[i]) < 1e-4f, $"corner {i}: {corners[i]}");

        Span<Vector2> uv = stackalloc Vector2[4];
        sr.GetUvs(uv);
        // The crop begins at 100 of 200 pixels, so u runs from 0.5 to 1; v is 1 at the bottom
        // corner and 0 at the top.
        Assert.Equal(new Vector2(0.5f, 1), uv[0]);
        Assert.Equal(new Vector2(1, 0), uv[2]);
        sr.FlipX = true; sr.FlipY = true;
        sr.GetUvs(uv);
        // Both flips together swap the UVs of opposite corners, while the crop itself stays the
        // same.
        Assert.Equal(new Vector2(1, 0), uv[0]);
        Assert.Equal(new Vector2(0.5f, 1), uv[2]);
    }

    [Fact]
    public void LineStripFacesTheTopCameraAndTapersAlongItsLength()
    {
        new Runtime();
        var camObj = new SceneObject("cam");
        camObj.Transform.Position = new Vector3(0, 50, 0);
        camObj.Transform.Rotation = Rot.Euler(90, 0, 0);
        var cam = camObj.AddComponent<Camera>();
        cam.Orthographic = true;

        var line = new SceneObject("aim").AddComponent<LineRenderer>();
        // Uneven spacing on purpose: the middle point is 6 of 10 units along, so a taper by point
        // index (halfway) would fail the checks below.
        line.SetPositions(new[] { new Vector3(0, 0, 0), new Vector3(6, 0, 0), new Vector3(10, 0, 0) });
        line.StartWidth = 2; line.EndWidth = 1;
        line.StartColor = Color.White; line.EndColor = Color.White.WithAlpha(0);

        var verts = new Vector3[line.StripVertexCount];
        var colors = new Color[verts.Length];
        // Each of the three points gives two vertices, one on either side of the line, which makes
        // 6.
        Assert.Equal(6, line.BuildStrip(cam, verts, colors));
        // the strip lies flat in the table plane, across the line, left of travel first (+z on screen)
        Assert.All(verts, v => Assert.Equal(0, v.Y, 5));
        Assert.Equal(new Vector3(0, 0, 1), verts[0]);
        Assert.Equal(new Vector3(0, 0, -1), verts[1]);
        Assert.Equal(0.7f, verts[2].Z, 4);      // 60% along: width 1.4
        Assert.Equal(0.5f, verts[4].Z, 4);
        // Alpha fades from 1 to 0, so 60% along leaves 0.4.
        Assert.Equal(0.4f, colors[2].A, 4);
        Assert.Equal(0f, colors[5].A, 4);

        // too small a buffer writes nothing; local points follow the object
        Assert.Equal(0, line.BuildStrip(cam, new Vector3[3], default));
        line.UseWorldSpace = false;
        line.Transform.Position = new Vector3(0, 0, 5);
        Assert.Equal(new Vector3(6, 0, 5), line.GetWorldPosition(1));
    }

    [Fact]
    public void LinePositionsGrowShrinkAndRejectBadIndices()
    {
        new Runtime();
        var line = new SceneObject("l").AddComponent<LineRenderer>();
        using var log = new LogCapture();
        line.PositionCount = 2;
        line.SetPosition(1, Vector3.One);
        // With two points, index 2 is out of range: the call is refused, and point 2 still reads
        // zero once the count grows to 3.
        line.SetPosition(2, Vector3.One);
        line.PositionCount = 3;
        Assert.Equal(Vector3.One, line.GetPosition(1));
        Assert.Equal(Vector3.Zero, line.GetPosition(2));
        line.PositionCount = 1;
        Assert.Equal(Vector3.Zero, line.GetPosition(1));
        line.StartWidth = -1;
        // The negative width is refused, and the width keeps the 0.1 it had before.
        Assert.Equal(0.1f, line.StartWidth);
        // Three calls above are bad: setting index 2 of 2, reading index 1 of 1 and the negative
        // width.
        Assert.True(log.Lines.Count >= 3);
    }
}
