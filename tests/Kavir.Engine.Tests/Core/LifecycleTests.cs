/*
 * Checks the order in which components get their calls, and how scenes and lookups behave around
 * them. The tests build objects in a runtime, step it by hand and compare a journal, written by
 * Probe components or Hook callbacks, with the calls expected. Waking needs an active object and,
 * inside a scene builder, waits until the builder has returned; Start waits for the first frame. A
 * load asked for outside a frame runs at once, one asked for during a frame or another load waits
 * for a frame's end.
 */
namespace Kavir.Engine.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void A_component_goes_through_its_calls_in_order()
    {
        var rt = TestKit.Runtime();
        var journal = new List<string>();
        var go = rt.ActiveScene.Create("Car");
        go.AddComponent(new Probe { Journal = journal });

        // A step of 0.02 s is exactly one physics step, so each frame holds one FixedUpdate and
        // the journal is predictable.
        rt.Step(0.02);
        rt.Step(0.02);
        rt.Destroy(go);
        rt.Step(0.02);

        Assert.Equal(new[]
        {
            "p:Awake", "p:OnEnable",
            "p:Start", "p:FixedUpdate", "p:Update", "p:LateUpdate",
            "p:FixedUpdate", "p:Update", "p:LateUpdate",
            "p:OnDisable", "p:OnDestroy",
        }, journal);
        Assert.True(go.IsDestroyed);
        Assert.Null(rt.Find("Car"));
    }

    [Fact]
    public void Disabling_stops_the_frame_calls_and_enabling_again_does_not_start_twice()
    {
        var rt = TestKit.Runtime();
        var journal = new List<string>();
        var probe = rt.ActiveScene.Create("A").AddComponent(new Probe { Journal = journal });
        rt.Step(0.02);
        journal.Clear();

        probe.Enabled = false;
        rt.Step(0.02);
        probe.Enabled = true;
        rt.Step(0.02);

        // Neither Awake nor Start returns after the pause, and the disabled frame adds nothing but
        // OnDisable.
        Assert.Equal(new[] { "p:OnDisable", "p:OnEnable", "p:FixedUpdate", "p:Update", "p:LateUpdate" }, journal);
    }

    [Fact]
    public void A_component_on_an_inactive_object_wakes_when_the_object_becomes_active()
    {
        var rt = TestKit.Runtime();
        var journal = new List<string>();
        var parent = rt.ActiveScene.Create("Panel");
        parent.SetActive(false);
        var child = rt.ActiveScene.Create("Row", parent.Transform);
        child.AddComponent(new Probe { Journal = journal, Id = "row" });
        var off = child.AddComponent(new Probe { Journal = journal, Id = "off" });
        // Switched off before its object was ever active, this probe must still get Awake later,
        // but no OnEnable and no frame calls.
        off.Enabled = false;

        rt.Step(TestKit.Frame);
        Assert.Empty(journal);
        Assert.False(child.ActiveInHierarchy);

        parent.SetActive(true);
        Assert.Equal(new[] { "row:Awake", "row:OnEnable", "off:Awake" }, journal);

        // With the 1/60 s already stepped, 0.0367 s of game time is owed, which is still only one
        // physics step.
        rt.Step(0.02);
        Assert.Equal(new[] { "row:Awake", "row:OnEnable", "off:Awake", "row:Start", "row:FixedUpdate", "row:Update", "row:LateUpdate" }, journal);

        journal.Clear();
        parent.SetActive(false);
        rt.Step(TestKit.Frame);
        Assert.Equal(new[] { "row:OnDisable" }, journal);
    }

    private sealed class Holder : Component
    {
        public int Value;
    }

    private sealed class Reader : Component
    {
        public Holder? Other;
        /// <summary>
        /// Starting values mark calls that never came: -1 means the method has not run, and -2 that
        /// Awake ran while Other was null.
        /// </summary>
        public int SeenInAwake = -1;
        public bool FoundByName;
        public int SeenInStart = -1;
        protected internal override void Awake()
        {
            SeenInAwake = Other?.Value ?? -2;
            // Two nulls would compare equal here, so the result counts only together with
            // SeenInAwake, which shows that Other was set.
            FoundByName = Find("Later")?.GetComponent<Holder>() == Other;
        }
        protected internal override void Start() => SeenInStart = Other!.Value;
    }

    [Fact]
    public void Objects_built_in_a_scene_see_each_others_fields_in_awake()
    {
        var rt = TestKit.Runtime();
        Reader? reader = null;
        rt.RegisterScene("garage", scene =>
        {
            // The reader is added before the holder exists and gets Other last; Awake sees 42 only
            // because waking waits for the whole builder.
            reader = scene.Create("First").AddComponent<Reader>();
            var holder = scene.Create("Later").AddComponent<Holder>();
            holder.Value = 42;
            reader.Other = holder;
        });

        rt.LoadScene("garage");

        Assert.Equal(42, reader!.SeenInAwake);
        Assert.True(reader.FoundByName);
        Assert.Equal(-1, reader.SeenInStart);
        rt.Step(TestKit.Frame);
        Assert.Equal(42, reader.SeenInStart);
    }

    [Fact]
    public void Loading_a_scene_destroys_the_old_one_but_not_what_is_kept_across_scenes()
    {
        var rt = TestKit.Runtime();
        var journal = new List<string>();
        rt.RegisterScene("garage", scene =>
        {
            scene.Create("Shop").AddComponent(new Probe { Journal = journal, Id = "shop" });
            var kept = scene.Create("Balance");
            kept.AddComponent(new Probe { Journal = journal, Id = "kept" });
        });
        rt.RegisterScene("race", scene => scene.Create("Strip"));
        rt.LoadScene("garage");
        rt.KeepAcrossScenes(rt.Find("Balance")!);
        // This frame uses up Awake, OnEnable and Start, so that after the clear the journal holds
        // only frame calls and the teardown.
        rt.Step(0.02);
        journal.Clear();

        // Asked for inside a frame, the load waits for the frame's end.
        rt.ActiveScene.Create("Loader").AddComponent(new Hook { OnUpdate = _ => rt.LoadScene("race") });
        // The shop still gets its LateUpdate in this frame before it is destroyed. The loader goes
        // with the old scene, so the load is asked for once, and the next frame runs the kept
        // probe alone.
        rt.Step(0.02);
        rt.Step(0.02);

        Assert.Equal("race", rt.ActiveScene.Name);
        Assert.Null(rt.Find("Shop"));
        Assert.NotNull(rt.Find("Strip"));
        Assert.NotNull(rt.Find("Balance"));
        Assert.Equal(new[]
        {
            "shop:FixedUpdate", "kept:FixedUpdate", "shop:Update", "kept:Update", "shop:LateUpdate", "kept:LateUpdate",
            "shop:OnDisable", "shop:OnDestroy",
            "kept:FixedUpdate", "kept:Update", "kept:LateUpdate",
        }, journal);
    }

    private sealed class Balance : Component
    {
        public int Setting;
        public int SeenInAwake = -1;
        public bool SawShop;
        protected internal override void Awake()
        {
            SeenInAwake = Setting;
            SawShop = Find("Shop") != null;
        }
    }

    [Fact]
    public void An_object_kept_while_its_scene_is_built_wakes_with_the_scene_and_survives_the_next_load()
    {
        var rt = TestKit.Runtime();
        Balance balance = null!;
        rt.RegisterScene("garage", scene =>
        {
            var go = scene.Create("BalanceCheck");
            // Keeping the object moves it to the persistent scene while the builder is still
            // running. Its Awake must nevertheless wait for the build to end, or it would miss
            // both Setting and the shop.
            rt.KeepAcrossScenes(go);
            balance = go.AddComponent<Balance>();
            balance.Setting = 7;
            scene.Create("Shop");
        });
        rt.RegisterScene("race", _ => { });

        rt.LoadScene("garage");
        Assert.Equal((7, true), (balance.SeenInAwake, balance.SawShop));
        Assert.Same(rt.Persistent, balance.GameObject.Scene);

        rt.LoadScene("race");
        Assert.False(balance.IsDestroyed);
        Assert.NotNull(rt.Find("BalanceCheck"));
    }

    [Fact]
    public void A_scene_asked_for_while_a_scene_loads_follows_at_the_frame_end()
    {
        var rt = TestKit.Runtime();
        var loaded = new List<string>();
        rt.SceneLoaded += s => loaded.Add(s.Name);
        // Awake runs during boot's own load, so the request for garage is held back: boot
        // completes and raises SceneLoaded first, and garage replaces it at the end of the next
        // frame.
        rt.RegisterScene("boot", scene => scene.Create("Loader").AddComponent(new Hook { OnAwake = h => h.Runtime.LoadScene("garage") }));
        rt.RegisterScene("garage", scene => scene.Create("Shop"));

        rt.LoadScene("boot");
        Assert.Equal("boot", rt.ActiveScene.Name);
        rt.Step(TestKit.Frame);

        Assert.Equal("garage", rt.ActiveScene.Name);
        Assert.Equal(new[] { "boot", "garage" }, loaded);
        Assert.Null(rt.Find("Loader"));
        Assert.Throws<ArgumentException>(() => rt.LoadScene("nowhere"));
    }

    [Fact]
    public void A_failing_component_is_reported_and_the_others_still_run()
    {
        var rt = TestKit.Runtime();
        var failures = new List<(Component?, Exception)>();
        rt.ComponentFailed += (c, e) => failures.Add((c, e));
        // The hook throws in each of the three frames; it is not switched off after a failure, so
        // three reports are expected.
        var bad = rt.ActiveScene.Create("Bad").AddComponent(new Hook { OnUpdate = _ => throw new InvalidOperationException("boom") });
        var updates = 0;
        rt.ActiveScene.Create("Good").AddComponent(new Hook { OnUpdate = _ => updates++ });

        rt.Frames(3);

        Assert.Equal(3, updates);
        Assert.Equal(3, failures.Count);
        Assert.Same(bad, failures[0].Item1);
        Assert.Contains("boom", ((Kavir.Engine.Services.MemoryLog)rt.Services.Log).Lines.First().Message);
    }

    [Fact]
    public void Find_by_path_and_first_enabled_component_of_a_type()
    {
        var rt = TestKit.Runtime();
        var root = rt.ActiveScene.Create("Garage");
        var a = rt.ActiveScene.Create("Lift", root.Transform);
        var b = rt.ActiveScene.Create("Lift", rt.ActiveScene.Create("Other").Transform);
        var off = a.AddComponent<Holder>();
        // Disabled before the search, this holder counts as inactive even though its object is
        // active, so only includeInactive finds it.
        off.Enabled = false;
        var on = b.AddComponent<Holder>();

        Assert.Same(a, rt.Find("Garage/Lift"));
        Assert.Same(b, rt.Find("Other/Lift"));
        Assert.Null(rt.Find("Garage/Nothing"));
        Assert.Same(on, rt.FindObjectOfType<Holder>());
        Assert.Same(off, rt.FindObjectOfType<Holder>(includeInactive: true));
        var deeper = rt.ActiveScene.Create("Deep", b.Transform).AddComponent<Holder>();
        Assert.Equal(new[] { on, deeper }, rt.FindObjectsOfType<Holder>());
        Assert.Equal(new[] { off, on, deeper }, rt.FindObjectsOfType<Holder>(includeInactive: true));
        // Turning b off hides on and deeper together; off is disabled already, so nothing is left
        // to find.
        b.SetActive(false);
        Assert.Null(rt.FindObjectOfType<Holder>());
        Assert.Empty(rt.FindObjectsOfType<Holder>());
        Assert.Null(rt.Find("Deep")?.GetComponentInChildren<Holder>());
    }
}
