/*
 * Drives a Runtime by hand, one Tick per frame, over small trees of objects, and compares the log
 * that Probe keeps with the expected order of calls. The objects are never handed the runtime, yet
 * its Tick reaches them, so each test builds its Runtime before its first object. Many checks turn
 * on whether a request is made inside a frame or outside one: destroying an object or loading a
 * scene acts at once outside, and waits for the end of the frame inside. Code gets inside a frame
 * by running as a routine that Tick resumes.
 */
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Engine.Tests.Core;

public class SceneTests
{
    /// <summary>
    /// xUnit makes a new instance for every test case, so this runs before each one; without it the
    /// static list would carry entries over from the test before.
    /// </summary>
    public SceneTests() => Probe.Calls.Clear();

    [Fact]
    public void Lifecycle_calls_come_in_frame_order()
    {
        var rt = new Runtime();
        var o = new SceneObject("a");
        o.AddComponent<Probe>();
        // Adding a component to an active object creates and shows it straight away, but "first"
        // and "frame" wait for a tick.
        Assert.Equal(["p:create", "p:shown"], Probe.Calls);
        rt.Tick(0.016);
        rt.Tick(0.016);
        o.SetActive(false);
        rt.Tick(0.016);
        o.SetActive(true);
        SceneObject.Destroy(o); // outside a frame: at once
        rt.Tick(0.016);
        Assert.True(o.IsDestroyed);
        // Tick one gives "first" and then "frame" and tick two only "frame". Tick three adds
        // nothing because the object is inactive, and tick four nothing because it is destroyed.
        // Destroying a shown object hides it first, hence the second "hidden".
        Assert.Equal(["p:create", "p:shown", "p:first", "p:frame", "p:frame", "p:hidden", "p:shown", "p:hidden", "p:destroyed"], Probe.Calls);
    }

    [Fact]
    public void Destroy_inside_a_frame_waits_for_its_end_but_immediate_does_not()
    {
        var rt = new Runtime();
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        var killer = new SceneObject("k").AddComponent<Probe>();
        // Nullable so that a callback that never ran shows up: Assert.False fails on null as well
        // as on true.
        bool? aDestroyedDuringFrame = null;
        killer.Callback = () => { SceneObject.Destroy(a); SceneObject.DestroyImmediate(b); aDestroyedDuringFrame = a.IsDestroyed; };
        rt.StartRoutine(Run(killer));
        rt.Tick(0.016);
        Assert.False(aDestroyedDuringFrame);
        Assert.True(a.IsDestroyed && b.IsDestroyed);

        // The yield makes the callback run while Tick is resuming the routine, and not outside a
        // frame, where Destroy acts at once.
        static System.Collections.IEnumerator Run(Probe p) { yield return null; p.Callback!(); }
    }

    [Fact]
    public void Components_of_an_inactive_parent_wait_until_it_is_shown()
    {
        var rt = new Runtime();
        var parent = new SceneObject("parent");
        // Switched off before the child exists, so the child's own flag is never touched and only
        // the parent keeps it inactive.
        parent.SetActive(false);
        var child = new SceneObject("child", parent.Transform);
        child.AddComponent<Probe>();
        rt.Tick(0.016);
        // Not even "create" is logged: creation itself is put off, not just the frame calls.
        Assert.Empty(Probe.Calls);
        Assert.False(child.ActiveInHierarchy);
        parent.SetActive(true);
        rt.Tick(0.016);
        Assert.Equal(["p:create", "p:shown", "p:first", "p:frame"], Probe.Calls);
    }

    [Fact]
    public void Instantiating_a_template_copies_the_tree_with_fresh_components_and_retargets_references()
    {
        var rt = new Runtime();
        rt.Resources.RegisterTemplate("Panel/Thing", () =>
        {
            var root = new SceneObject("Thing");
            var a = root.AddComponent<Probe>();
            a.Label = "root";
            var kid = new SceneObject("kid", root.Transform);
            var b = kid.AddComponent<Probe>();
            b.Label = "kid";
            // Three kinds of link into the tree: a field, a list element and a delegate bound to
            // the kid's component. Each must point at the copy's own kid after instantiating.
            a.Peer = b;
            a.Peers.Add(b);
            a.Callback = b.Ping;
            kid.Transform.LocalPosition = new Vector3(1, 2, 3);
            return root;
        });
        var template = rt.Resources.Load<SceneObject>("Panel/Thing")!;
        Assert.False(template.IsLive);
        Assert.Empty(Probe.Calls); // a template's components get no calls

        var holder = new SceneObject("holder");
        holder.Transform.LocalPosition = new Vector3(10, 0, 0);
        var copy = SceneObject.Instantiate(template, holder.Transform);
        var ca = copy.GetComponent<Probe>()!;
        var cb = copy.Transform.Find("kid")!.SceneObject.GetComponent<Probe>()!;
        Assert.NotSame(template.GetComponent<Probe>(), ca);
        Assert.Same(cb, ca.Peer);
        Assert.Same(cb, Assert.Single(ca.Peers));
        // The list must be a new one too; if it were shared, adding a peer to the copy would
        // change the template.
        Assert.NotSame(template.GetComponent<Probe>()!.Peers, ca.Peers);
        // Drops what instantiating the live copy logged, so that only the ping is left to compare.
        Probe.Calls.Clear();
        ca.Callback!();
        Assert.Equal(["kid:ping"], Probe.Calls);
        // The holder's x of 10 and the kid's (1, 2, 3) add up through a root that stays at zero:
        // (11, 2, 3).
        Assert.Equal(new Vector3(11, 2, 3), cb.Transform.Position);
        Assert.True(copy.IsLive);

        var second = SceneObject.Instantiate(template);
        Assert.NotSame(copy, second);
        // Instantiating twice from the template in hand does not count as loading it again.
        Assert.Equal(1, rt.Resources.LoadCounts["Panel/Thing"]);
    }

    [Fact]
    public void Loading_a_scene_replaces_its_objects_but_keeps_those_kept_across_loads()
    {
        var rt = new Runtime();
        rt.Scenes.Register("One", 0, _ => { new SceneObject("one").AddComponent<Probe>().Label = "one"; });
        // The label is set after AddComponent returns, yet the log below reads "two:create" and
        // not "p:create": components made by a scene's builder are created only once the builder
        // has run.
        rt.Scenes.Register("Two", 1, _ => { new SceneObject("two").AddComponent<Probe>().Label = "two"; });
        rt.Scenes.LoadNow("One");
        var kept = new SceneObject("kept");
        kept.AddComponent<Probe>().Label = "kept";
        SceneObject.KeepAcrossLoads(kept);
        Probe.Calls.Clear();

        // The number is the index given to Register, so 1 means "Two".
        rt.Scenes.Load(1); // outside a frame: at once
        Assert.Equal("Two", rt.Scenes.Active.Name);
        Assert.Null(SceneObject.Find("one"));
        Assert.NotNull(SceneObject.Find("two"));
        Assert.Same(kept, SceneObject.Find("kept"));
        // The old scene is taken down completely before the new one's components are created, and
        // the kept object gets no call at all.
        Assert.Equal(["one:hidden", "one:destroyed", "two:create", "two:shown"], Probe.Calls);
    }

    [Fact]
    public void A_held_frame_ends_when_released_when_its_time_is_up_or_when_another_scene_loads()
    {
        var rt = new Runtime();
        rt.Scenes.Register("A", 0, _ => new SceneObject("a"));
        rt.Scenes.LoadNow("A");
        // Held for 0.5 seconds of tick time: after 0.25 it still holds, and after 0.25 + 0.3 =
        // 0.55 it has run out.
        rt.Scenes.HoldFrame(0.5);
        rt.Tick(0.25);
        Assert.True(rt.Scenes.FrameHeld);
        rt.Tick(0.3);
        Assert.False(rt.Scenes.FrameHeld);      // a screen that never comes is shown as it is

        rt.Scenes.HoldFrame(10);
        rt.Scenes.ReleaseFrame();
        Assert.False(rt.Scenes.FrameHeld);

        rt.Scenes.HoldFrame(10);
        // Loading the scene that is already active counts as a load too and ends the hold.
        rt.Scenes.LoadNow("A");
        Assert.False(rt.Scenes.FrameHeld);
    }

    [Fact]
    public void A_load_asked_during_a_frame_happens_at_its_end()
    {
        var rt = new Runtime();
        rt.Scenes.Register("A", 0, _ => new SceneObject("a"));
        rt.Scenes.Register("B", 1, _ => new SceneObject("b"));
        rt.Scenes.LoadNow("A");
        string? during = null;
        rt.StartRoutine(Ask());
        rt.Tick(0.016);
        Assert.Equal("A", during);
        Assert.Equal("B", rt.Scenes.Active.Name);

        // Reads the active scene right after asking, still inside the frame, so it sees "A"; the
        // switch to "B" shows only once Tick has returned.
        System.Collections.IEnumerator Ask() { yield return null; rt.Scenes.Load("B"); during = rt.Scenes.Active.Name; }
    }

    [Fact]
    public void Scene_building_creates_everything_before_any_component_is_created()
    {
        var rt = new Runtime();
        string? seen = null;
        rt.Scenes.Register("S", 0, _ =>
        {
            var p = new SceneObject("first").AddComponent<Probe>();
            // The name is looked up when the callback runs, not when it is assigned. It is called
            // after LoadNow, when both objects exist.
            p.Callback = () => seen = SceneObject.Find("second")?.Name;
            new SceneObject("second");
        });
        rt.Scenes.LoadNow("S");
        SceneObject.Find("first")!.GetComponent<Probe>()!.Callback!();
        Assert.Equal("second", seen);
        Assert.Equal(["p:create", "p:shown"], Probe.Calls);
    }

    [Fact]
    public void Focus_changes_reach_components_at_the_next_frame()
    {
        var rt = new Runtime();
        new SceneObject("a").AddComponent<Probe>();
        rt.Tick(0.016);
        Probe.Calls.Clear();
        // Only notes the change; components hear of it in the next tick, before their frame call.
        rt.SetFocus(false);
        Assert.Empty(Probe.Calls);
        rt.Tick(0.016);
        // The focus is already lost, so this is no change and the log gets no second "blur".
        rt.SetFocus(false);
        rt.Tick(0.016);
        Assert.Equal(["p:blur", "p:frame", "p:frame"], Probe.Calls);
        Assert.False(rt.IsFocused);
    }

    [Fact]
    public void The_session_end_reaches_every_created_component_once_and_saves_what_they_store()
    {
        // A fresh name for each run, so that no earlier run's saved values can satisfy the check.
        var dir = Path.Combine(Path.GetTempPath(), "velmora-session-" + Guid.NewGuid().ToString("N"));
        try
        {
            var rt = new Runtime(new RuntimeOptions { DataDir = dir });
            var shown = new SceneObject("shown").AddComponent<Probe>();
            // Runs from OnSessionEnd, so the value is stored while the session is ending; it
            // reaches the disk only if saving comes after the components were told.
            shown.Callback = () => rt.Prefs.SetInt("TotalCoins", 250);   // a grant finished on the way out
            var hidden = new SceneObject("hidden").AddComponent<Probe>();
            hidden.Label = "h";
            // Created first and hidden afterwards, so it still hears the session end. The
            // destroyed component "g" and the never created "w" do not.
            hidden.SceneObject.SetActive(false);
            var gone = new SceneObject("gone").AddComponent<Probe>();
            gone.Label = "g";
            SceneObject.DestroyImmediate(gone.SceneObject);
            var neverCreated = new SceneObject("waiting");
            neverCreated.SetActive(false);
            new SceneObject("child", neverCreated.Transform).AddComponent<Probe>().Label = "w";
            rt.Tick(0.016);
            Probe.Calls.Clear();

            rt.EndSession();
            rt.EndSession();
            Assert.Equal(["p:end", "h:end"], Probe.Calls);
            Assert.True(rt.SessionEnded);
            // A new Prefs on the same directory has to read the value back from disk, which shows
            // that it was saved and not just held in memory.
            Assert.Equal(250, new Storage.Prefs(dir).GetInt("TotalCoins"));
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    [Fact]
    public void Transforms_compose_through_parents_and_find_children_by_path()
    {
        _ = new Runtime();
        var root = new SceneObject("root");
        var a = new SceneObject("a", root.Transform);
        var b = new SceneObject("b", a.Transform);
        root.Transform.LocalPosition = new Vector3(1, 0, 0);
        root.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        root.Transform.LocalScale = new Vector3(2, 2, 2);
        a.Transform.LocalPosition = new Vector3(0, 0, 1);
        Assert.Same(b.Transform, root.Transform.Find("a/b"));
        // A path whose last step is missing gives null, not the deepest transform that matched.
        Assert.Null(root.Transform.Find("a/c"));
        // +z of the parent turns to +x under a 90 degree yaw, and is doubled by the scale
        AssertNear(new Vector3(3, 0, 0), a.Transform.Position);
        // Setting a world position has to be turned back through the parents' yaw and scale into a
        // local one; reading it again must give the same point.
        b.Transform.Position = new Vector3(5, 1, 0);
        AssertNear(new Vector3(5, 1, 0), b.Transform.Position);
        // Neither b nor a is turned itself, so b's world angles are the root's.
        AssertNear(new Vector3(0, 90, 0), b.Transform.EulerAngles);

        var pos = b.Transform.Position;
        // Cutting b loose drops the parents' yaw and scale, so its local position must be worked
        // out anew for it to stay in place.
        b.Transform.SetParent(null, worldPositionStays: true);
        AssertNear(pos, b.Transform.Position);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(0, 270, 0)]
    [InlineData(45, 0, 90)]
    [InlineData(359, 1, 180)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var e = Rot.ToEuler(Rot.Euler(x, y, z));
        var q1 = Rot.Euler(x, y, z);
        var q2 = Rot.Euler(e);
        // Compares rotations and not angles, because different angles can give the same turn. A
        // quaternion and its negative are also the same rotation, hence the absolute value. A dot
        // product of 0.9999 allows about 1.6 degrees between the two.
        Assert.True(MathF.Abs(Quaternion.Dot(q1, q2)) > 0.9999f, $"{e}");
    }

    static void AssertNear(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");
}
