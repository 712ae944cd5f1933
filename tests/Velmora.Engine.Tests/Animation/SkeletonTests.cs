/*
 * Checks skeletal animation from key sampling up to the drawn mesh. A small chest rig serves the
 * clip and track tests, while the bone and graphic tests build their own. Clips write a pose into
 * a skeleton, an animation state moves clips along numbered tracks, and the graphic turns the pose
 * into textured quads. Each test builds fresh data and steps time itself, so none depends on
 * another.
 */
using System.Numerics;
using Velmora.Engine.Animation;
using Velmora.Engine.Animation.Skeletal;
using Velmora.Engine.Rendering;
using Velmora.Engine.Tests.UI;
using Velmora.Engine.UI;
using Velmora.Engine.UI.Controls;

namespace Velmora.Engine.Tests.Animation;

public class SkeletonTests
{
    // a base with a lid hinged 50 units up: the lid turns and lifts, its glow fades in
    static SkeletonData Chest()
    {
        var d = new SkeletonData();
        d.AddBone("root", null);
        d.AddBone("lid", "root", 0, 50);
        d.AddAttachment("body", "root", null, new Vector2(100, 60));
        d.AddAttachment("lid", "lid", null, new Vector2(100, 20), new Vector2(40, 0));
        d.AddAttachment("glow", "lid", null, new Vector2(10, 10), alpha: 0);
        // The keys end at different times, rotation and scale at 1, lift and alpha at 2, so one
        // sample time can catch some between keys and others already held. The clip lasts until
        // the latest key, 2 seconds.
        d.AddClip(new SkeletonClip(d, "intro")
            .Rotate("lid", 0, 0).Rotate("lid", 1, 90)
            .Translate("lid", 0, 0, 0, Ease.OutQuad).Translate("lid", 2, 0, 20)
            .Scale("root", 0, 1, 1, stepped: true).Scale("root", 1, 2, 0.5f)
            .Alpha("glow", 0, 0).Alpha("glow", 2, 1));
        d.AddClip(new SkeletonClip(d, "idle").Rotate("lid", 0, 0).Rotate("lid", 0.5f, 10).Rotate("lid", 1, 0));
        return d;
    }

    /// <summary>
    /// At 0.5 the lift is a quarter of the way through its two seconds: OutQuad gives 1 - 0.75² =
    /// 0.4375, times 20 is 8.75. At 1 it is halfway, 0.75 times 20 = 15, while the stepped scale
    /// has just switched from 1 to 2.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f, 0f, 1f, 0f)]     // before the first key: the first key's values
    [InlineData(0.5f, 45f, 8.75f, 1f, 0.25f)]   // linear rotation, OutQuad lift, stepped scale holds
    [InlineData(1f, 90f, 15f, 2f, 0.5f)]
    [InlineData(5f, 90f, 20f, 2f, 1f)]     // after the last key: the last key's values
    public void A_clip_samples_each_key_kind_between_and_beyond_its_keys(float time, float lidDeg, float lidLift, float rootScaleX, float glow)
    {
        var d = Chest();
        var s = new Skeleton(d);
        d.Clips["intro"].Apply(s, time);
        int lid = d.FindBone("lid");
        Assert.Equal(lidDeg, s.Bones[lid].Rotation, 3);
        // The clip's translation is added to the bone's own 50, not put in its place.
        Assert.Equal(50 + lidLift, s.Bones[lid].Y, 3);
        Assert.Equal(rootScaleX, s.Bones[0].ScaleX, 3);
        Assert.Equal(glow, s.AttachmentAlpha[d.FindAttachment("glow")], 3);
        Assert.Equal(2f, d.Clips["intro"].Duration);
    }

    [Fact]
    public void A_child_bone_follows_its_parent_through_rotation_scale_and_translation()
    {
        var d = new SkeletonData();
        d.AddBone("root", null, 10, 0, 90, 2, 2);
        d.AddBone("arm", "root", 5, 0);
        var s = new Skeleton(d);
        // (1, 0) on the arm: 6 along root x, doubled to 12, turned 90° to (0, 12), moved by (10, 0)
        var p = s.ToSkeleton(1, new Vector2(1, 0));
        Assert.Equal(10, p.X, 3);
        Assert.Equal(12, p.Y, 3);
    }

    [Fact]
    public void Tracks_play_once_or_loop_within_their_window_and_report_each_completion()
    {
        var state = new AnimationState(Chest());
        var once = state.SetAnimation(0, "intro", false)!;
        // Moving the window's start also moves the entry's time there, before any update.
        once.AnimationStart = 0.5f;
        once.AnimationEnd = 1.5f;
        int onceDone = 0;
        once.Complete += _ => onceDone++;
        Assert.Equal(0.5f, once.TrackTime);
        state.Update(0.6f);
        Assert.Equal(1.1f, once.TrackTime, 4);
        // 1.1 + 0.6 passes the window's end, so the time is cut to 1.5; the further update must
        // not raise Complete again.
        state.Update(0.6f);
        state.Update(0.6f);
        Assert.Equal((1.5f, true, 1), (once.TrackTime, once.IsComplete, onceDone));   // holds its last pose, completes once

        once.TrackTime = 0.5f;   // set back: it plays its window again
        state.Update(1.2f);
        Assert.Equal(2, onceDone);

        var loop = state.SetAnimation(1, "idle", true)!;
        int loops = 0;
        loop.Complete += e => loops++;
        // 0.75 + 0.5 = 1.25 passes the one-second end once and leaves 0.25.
        state.Update(0.75f);
        state.Update(0.5f);
        Assert.Equal(0.25f, loop.TrackTime, 4);
        Assert.Equal(1, loops);

        Assert.Null(state.SetAnimation(0, "open", false));   // unknown clip: nothing replaces the track
        Assert.Same(once, state.GetCurrent(0));
    }

    [Fact]
    public void A_completion_callback_may_start_the_next_clip_on_its_own_track()
    {
        var state = new AnimationState(Chest());
        var intro = state.SetAnimation(0, "intro", false)!;
        TrackEntry? idle = null;
        // The callback replaces the entry on the very track that is being updated; the step of 2.5
        // passes the intro's end at 2.
        intro.Complete += _ => idle = state.SetAnimation(0, "idle", true);
        state.Update(2.5f);
        Assert.NotNull(idle);
        Assert.Same(idle, state.GetCurrent(0));
        Assert.Equal(0, idle!.TrackTime);   // the new entry starts next step, not with the leftover time
    }

    [Fact]
    public void The_graphic_draws_each_visible_attachment_with_its_own_texture_where_its_bone_puts_it()
    {
        var f = new UiFixture();
        var d = new SkeletonData();
        var red = new Texture("red", 2, 2, new byte[16]);
        var blue = new Texture("blue", 2, 2, new byte[16]);
        d.AddBone("root", null);
        d.AddBone("lid", "root", 0, 50);
        d.AddAttachment("body", "root", new Sprite("body", red), new Vector2(100, 60));
        d.AddAttachment("lid", "lid", new Sprite("lid", blue), new Vector2(100, 20), new Vector2(40, 0));
        // Has no sprite and no opacity, so the mesh must leave it out and hold two quads.
        d.AddAttachment("hidden", "lid", null, new Vector2(10, 10), alpha: 0);
        d.AddClip(new SkeletonClip(d, "open").Rotate("lid", 0, 0).Rotate("lid", 1, 90));
        var g = UiFixture.Add<SkeletonGraphic>("chest", f.Root, 0, 0, 200, 200);
        g.SkeletonData = d;
        g.AnimationState!.SetAnimation(0, "open", false);
        f.Frame(60);

        var mesh = g.GetMesh();
        Assert.Equal(2, mesh.QuadCount);
        Assert.Same(red, mesh.GetTexture(0));
        Assert.Same(blue, mesh.GetTexture(1));
        // the lid's centre, 40 along its bone, has swung up above the hinge
        var centre = (mesh.GetVertex(4).Position + mesh.GetVertex(6).Position) / 2;
        // Vertices 4 and 6 are opposite corners of the second quad, so their mean is its centre:
        // the hinge at 50 plus 40 turned upright gives (0, 90).
        Assert.Equal(0, centre.X, 2);
        Assert.Equal(90, centre.Y, 2);

        var list = new UiDrawList();
        UiRenderer.Build(f.Rt, list);
        // The draw order follows the order in which the attachments were added, body before lid.
        Assert.Equal(["red", "blue"], list.Quads.Select(q => q.Texture!.Name));
    }
}
