/*
 * Pins down when a scene calls its components: on joining, in each phase of a frame, on being
 * switched off or destroyed, and while routines run. The recorder components write every call to
 * the journal as object name and method name, and Take returns the entries written since the
 * previous Take. A test therefore does one thing and takes at once to see the immediate calls,
 * then steps a frame and takes again to see the delayed ones. The exact lists depend on the
 * constructor's equal frame and fixed step. The template tests build a second stage, because they
 * need their own content store.
 */
namespace TinyGarage.Engine.Tests;

/// <summary>The call order promised in <see cref="Component"/>'s documentation, including the awkward cases.</summary>
public sealed class LifecycleTests
{
    // A frame of 0.02 s with a fixed step of 0.02 s runs exactly one fixed step per frame.
    private readonly Stage _stage = new();

    public LifecycleTests()
    {
        _stage.Host.FrameStep = 0.02f;
        _stage.Scene.Time.FixedDeltaTime = 0.02f;
    }

    private Scene Scene => _stage.Scene;
    private void Step(int frames = 1) => _stage.Host.Step(frames);
    private List<string> Take() => _stage.Take();

    [Fact]
    public void A_component_goes_through_its_life_in_the_documented_order()
    {
        var o = Scene.CreateObject("Jack");
        var life = o.AddComponent<LifeRecorder>();
        // Awake and OnEnable run inside AddComponent, before any frame.
        Assert.Equal(new[] { "Jack.Awake", "Jack.OnEnable" }, Take());

        Step();
        // Start waits for the first frame and comes ahead of that frame's fixed step; it is absent
        // from every later list, even after the component is enabled again.
        Assert.Equal(new[] { "Jack.Start", "Jack.FixedUpdate", "Jack.Update" }, Take());
        Step();
        Assert.Equal(new[] { "Jack.FixedUpdate", "Jack.Update" }, Take());

        // Switching off takes effect inside the setter, not at the next frame.
        life.Enabled = false;
        Assert.Equal(new[] { "Jack.OnDisable" }, Take());
        Step(3);
        Assert.Empty(Take());

        life.Enabled = true;
        Assert.Equal(new[] { "Jack.OnEnable" }, Take());
        Step();
        Assert.Equal(new[] { "Jack.FixedUpdate", "Jack.Update" }, Take());

        o.SetActive(false);
        Assert.Equal(new[] { "Jack.OnDisable" }, Take());
        o.SetActive(true);
        Assert.Equal(new[] { "Jack.OnEnable" }, Take());

        Scene.Destroy(o);
        // Destroy only marks the object. The next frame gives it neither FixedUpdate nor Update
        // and calls OnDisable and OnDestroy.
        Assert.Empty(Take());
        Step();
        Assert.Equal(new[] { "Jack.OnDisable", "Jack.OnDestroy" }, Take());
        Step();
        Assert.Empty(Take());
    }

    [Fact]
    public void Updates_run_in_creation_order_after_fixed_steps()
    {
        Scene.CreateObject("First").AddComponent<LifeRecorder>();
        Scene.CreateObject("Second").AddComponent<LifeRecorder>();
        Step();
        // Drops the Awake, OnEnable and Start entries of the first frame, so that the next list
        // shows a settled frame.
        Take();
        Step();
        // A frame goes phase by phase, not object by object: Second has its fixed step before
        // First has its update.
        Assert.Equal(new[] { "First.FixedUpdate", "Second.FixedUpdate", "First.Update", "Second.Update" }, Take());
    }

    [Fact]
    public void A_component_added_during_an_update_starts_in_the_next_frame()
    {
        var spawner = Scene.CreateObject("Spawner").AddComponent<OnUpdate>();
        spawner.Body = self =>
        {
            Journal.Write(Scene, "spawning");
            Scene.CreateObject("Late").AddComponent<LifeRecorder>();
            // Clearing the body makes it spawn once; otherwise the second frame would create
            // another Late.
            self.Body = null;
        };
        Step();
        // Late is awoken inside the spawner's update, yet gets no Update in that frame although it
        // was created after the spawner.
        Assert.Equal(new[] { "spawning", "Late.Awake", "Late.OnEnable" }, Take());
        Step();
        Assert.Equal(new[] { "Late.Start", "Late.FixedUpdate", "Late.Update" }, Take());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_object_destroyed_during_a_frame_gets_no_further_update_and_its_OnDestroy_at_the_end(bool destroyerFirst)
    {
        // Update order is component creation order, so the killer's place decides whether the victim already ran.
        var killer = new OnUpdate();
        var victim = Scene.CreateObject("Victim");
        var child = Scene.CreateObject("Child", victim.Transform);
        var killerObject = Scene.CreateObject("Killer");
        // The killer component joins either before or after the victim's recorder, and so its
        // update runs before or after the victim's. The order in which the objects were created
        // stays the same in both cases.
        if (destroyerFirst) killerObject.AddComponent(killer);
        victim.AddComponent<LifeRecorder>();
        child.AddComponent<LifeRecorder>();
        if (!destroyerFirst) killerObject.AddComponent(killer);
        Scene.CreateObject("Witness").AddComponent<LifeRecorder>();
        Step();
        Take();

        // The body is set after the first frame, so the destruction falls in a frame where every
        // recorder has already started.
        killer.Body = self => { Journal.Write(Scene, "destroy"); Scene.Destroy(victim); self.Body = null; };
        Step();

        var expected = new List<string>();
        // Fixed steps are over before any update runs, so the victim and its child have theirs in
        // both cases.
        expected.AddRange(new[] { "Victim.FixedUpdate", "Child.FixedUpdate", "Witness.FixedUpdate" });
        // With the killer last, both have had their update already; with the killer first, they
        // lose it.
        if (!destroyerFirst) expected.AddRange(new[] { "Victim.Update", "Child.Update" });
        expected.Add("destroy");
        expected.Add("Witness.Update");
        // The calls come after the last update of the frame, parent before child, and each object
        // is finished before the next begins.
        expected.AddRange(new[] { "Victim.OnDisable", "Victim.OnDestroy", "Child.OnDisable", "Child.OnDestroy" });
        Assert.Equal(expected, Take());
        Assert.True(victim.IsDestroyed && child.IsDestroyed);

        Step();
        Assert.Equal(new[] { "Witness.FixedUpdate", "Witness.Update" }, Take());
    }

    [Fact]
    public void A_destroyed_component_alone_leaves_its_object_running()
    {
        var o = Scene.CreateObject("Box");
        var doomed = o.AddComponent<LifeRecorder>();
        var keeper = o.AddComponent<OnUpdate>();
        keeper.Body = _ => Journal.Write(Scene, "keeper");
        Step();
        Take();

        Scene.Destroy(doomed);
        // GetComponent stops finding the component at once, though its OnDisable and OnDestroy
        // come only at the end of the next frame.
        Assert.Null(o.GetComponent<LifeRecorder>());
        Step();
        Assert.Equal(new[] { "keeper", "Box.OnDisable", "Box.OnDestroy" }, Take());
        Assert.DoesNotContain(doomed, o.Components);
        Assert.False(o.IsDestroyed);
    }

    [Fact]
    public void A_component_disabled_before_it_joins_is_awoken_but_not_enabled_or_updated()
    {
        var o = Scene.CreateObject("Box");
        o.AddComponent(new LifeRecorder { Enabled = false });
        // Awake depends on the object being active, OnEnable on the component being enabled as
        // well.
        Assert.Equal(new[] { "Box.Awake" }, Take());
        Step(2);
        Assert.Empty(Take());
        o.GetComponent<LifeRecorder>()!.Enabled = true;
        Step();
        // Start was held back through the two frames above and runs in the first frame after the
        // component is enabled.
        Assert.Equal(new[] { "Box.OnEnable", "Box.Start", "Box.FixedUpdate", "Box.Update" }, Take());
    }

    [Fact]
    public void An_object_inactive_at_creation_is_awoken_when_first_activated()
    {
        var parent = Scene.CreateObject("Drawer");
        parent.SetActive(false);
        var o = Scene.CreateObject("Sticker", parent.Transform);
        o.AddComponent<LifeRecorder>();
        Step(2);
        // An inactive parent holds back even Awake, although Sticker itself was never switched
        // off.
        Assert.Empty(Take());

        parent.SetActive(true);
        Assert.Equal(new[] { "Sticker.Awake", "Sticker.OnEnable" }, Take());
        Step();
        Assert.Equal(new[] { "Sticker.Start", "Sticker.FixedUpdate", "Sticker.Update" }, Take());

        parent.SetActive(false);
        parent.SetActive(true);
        // Awake happens once in a life: the second activation brings only OnEnable.
        Assert.Equal(new[] { "Sticker.OnDisable", "Sticker.OnEnable" }, Take());
    }

    [Fact]
    public void Moving_an_object_under_an_inactive_parent_disables_it()
    {
        var hidden = Scene.CreateObject("Hidden");
        hidden.SetActive(false);
        var o = Scene.CreateObject("Toy");
        o.AddComponent<LifeRecorder>();
        Take();

        o.Transform.SetParent(hidden.Transform);
        // Only the parent changed, but an object counts as active just when all its parents are,
        // so OnDisable comes straight from SetParent.
        Assert.Equal(new[] { "Toy.OnDisable" }, Take());
        Step();
        Assert.Empty(Take());
        o.Transform.SetParent(null);
        Assert.Equal(new[] { "Toy.OnEnable" }, Take());
    }

    [Fact]
    public void A_template_instance_is_awoken_parents_before_children()
    {
        using var content = new ContentFolder();
        content.Write("Tree.json", """
            {
              "name": "Root",
              "components": [ { "type": "LifeRecorder" } ],
              "children": [
                { "name": "A", "components": [ { "type": "LifeRecorder" } ],
                  "children": [ { "name": "A1", "components": [ { "type": "LifeRecorder" } ] } ] },
                { "name": "Off", "active": false, "components": [ { "type": "LifeRecorder" } ] },
                { "name": "B", "components": [ { "type": "LifeRecorder" } ] }
              ]
            }
            """);
        var stage = new Stage(resources: content.Store());
        stage.Host.FrameStep = 0.02f;
        stage.Scene.Time.FixedDeltaTime = 0.02f;

        var root = stage.Scene.Instantiate(stage.Scene.Resources.LoadTemplate("Tree")!);

        // Parents first and each branch to its end, so A1 comes before B. Off is missing because
        // it is inactive.
        var order = new[] { "Root", "A", "A1", "B" };
        // OnInstantiated reaches the inactive Off too. The whole tree finishes one kind of call
        // before the next begins, so in Awake a component can count on every other one having had
        // OnInstantiated.
        var expected = new[] { "Root", "A", "A1", "Off", "B" }.Select(n => n + ".OnInstantiated")
            .Concat(order.Select(n => n + ".Awake"))
            .Concat(order.Select(n => n + ".OnEnable"));
        Assert.Equal(expected, stage.Take());

        stage.Host.Step();
        Assert.Equal(order.Select(n => n + ".Start").Concat(order.Select(n => n + ".FixedUpdate")).Concat(order.Select(n => n + ".Update")), stage.Take());

        root.Find("Off")!.SetActive(true);
        // Activated later by itself, Off gets the two calls it missed, but no second
        // OnInstantiated.
        Assert.Equal(new[] { "Off.Awake", "Off.OnEnable" }, stage.Take());
    }

    [Fact]
    public void An_instance_placed_under_an_inactive_parent_waits_for_activation()
    {
        using var content = new ContentFolder();
        content.Write("Toy.json", """{ "name": "Toy", "components": [ { "type": "LifeRecorder" } ] }""");
        var stage = new Stage(resources: content.Store());
        var shelf = stage.Scene.CreateObject("Shelf");
        shelf.SetActive(false);

        stage.Scene.Instantiate(stage.Scene.Resources.LoadTemplate("Toy")!, shelf.Transform);
        // OnInstantiated does not wait for the shelf; Awake does.
        Assert.Equal(new[] { "Toy.OnInstantiated" }, stage.Take());

        shelf.SetActive(true);
        Assert.Equal(new[] { "Toy.Awake", "Toy.OnEnable" }, stage.Take());
    }

    [Fact]
    public void An_exception_in_one_component_does_not_stop_the_others()
    {
        // Without this the host would throw out of Step at the first error, as the next test
        // shows.
        _stage.Host.FailOnError = false;
        var bad = Scene.CreateObject("Bad").AddComponent<OnUpdate>();
        bad.Body = _ => throw new InvalidOperationException("broken part");
        Scene.CreateObject("Good").AddComponent<LifeRecorder>();
        Step();
        Step();

        Assert.Contains("Good.Update", Take());
        // One error for each of the two frames: a component that threw is called again in the next
        // frame.
        Assert.Equal(2, Scene.Errors.Count);
        Assert.True(Scene.Log.Contains("OnUpdate on Bad"));
    }

    [Fact]
    public void The_headless_host_fails_the_frame_in_which_a_component_threw()
    {
        var bad = Scene.CreateObject("Bad").AddComponent<OnUpdate>();
        bad.Body = _ => throw new InvalidOperationException("broken part");
        // The component's exception reaches the test wrapped in an AggregateException, so a
        // failing part cannot pass unseen in other tests.
        var e = Assert.Throws<AggregateException>(() => Step());
        Assert.IsType<InvalidOperationException>(e.InnerExceptions.Single());
    }

    [Fact]
    public void Routines_resume_once_per_frame_and_wait_in_scaled_seconds()
    {
        var owner = Scene.CreateObject("Timer").AddComponent<OnUpdate>();
        IEnumerator<object?> Body()
        {
            Journal.Write(Scene, "one");
            yield return null;
            Journal.Write(Scene, "two");
            yield return new WaitForSeconds(0.1f);
            Journal.Write(Scene, "three");
        }
        var routine = Scene.StartRoutine(owner, Body());
        Step();
        // The first frame takes the routine only as far as its first yield; yielding null waits
        // for the next frame.
        Assert.Equal(new[] { "one" }, Take());
        Step();
        Assert.Equal(new[] { "two" }, Take());

        Scene.Time.TimeScale = 0;
        // 20 frames of 0.02 s are 0.4 s, four times the wait, but at time scale 0 none of it
        // counts.
        Step(20);
        Assert.Empty(Take());
        Scene.Time.TimeScale = 1;
        // 4 frames make 0.08 s, still short of 0.1; 2 more make 0.12. The fifth frame, right at
        // 0.1, is not checked alone because float rounding could tip it either way.
        Step(4);
        Assert.Empty(Take());
        Step(2);
        Assert.Equal(new[] { "three" }, Take());
        Assert.True(routine.IsDone);
    }

    [Fact]
    public void A_routine_ends_when_its_owner_is_disabled()
    {
        var owner = Scene.CreateObject("Timer").AddComponent<OnUpdate>();
        IEnumerator<object?> Forever()
        {
            while (true) { Journal.Write(Scene, "tick"); yield return null; }
        }
        var routine = Scene.StartRoutine(owner, Forever());
        Step(2);
        owner.Enabled = false;
        Step();
        // Enabling the owner again does not revive the routine: the two ticks from before stay the
        // only ones.
        owner.Enabled = true;
        Step();
        Assert.Equal(new[] { "tick", "tick" }, Take());
        Assert.True(routine.IsDone);
    }
}
