/*
 * Runs an Animator on a small scene and checks the state it is in, the pose it gives a child
 * object and the methods its clips call. The constructor builds a car with a nested hood and a
 * two-state animator driven by the "open" parameter; each test then sets parameters or speed and
 * steps the stage a counted number of frames. HoodSounds turns event calls into journal lines,
 * which the tests read back to count them. Timings rest on 60 frames a second, so n frames after
 * Open() put the clip at n/60 s when speed and time scale are 1.
 */
namespace TinyGarage.Engine.Tests;

/// <summary>Receives animation events; only the marked method may be called by a clip.</summary>
public sealed class HoodSounds : Component
{
    [AnimationEvent]
    public void Clunk() => Journal.Write(Scene, "clunk");

    // Public and named in a clip, but not marked: a clip must never reach it.
    public void Explode() => Journal.Write(Scene, "explode");
}

public sealed class AnimatorTests
{
    private readonly Stage _stage = new(); // 60 frames a second
    private readonly SceneObject _car;
    private readonly SceneObject _hood;
    private readonly Animator _animator;

    public AnimatorTests()
    {
        _car = _stage.Scene.CreateObject("Car");
        // The hood hangs under Body under Car, so the path "Body/Hood" in the tracks resolves from
        // the car, the object that carries the animator. Renaming or moving either child would
        // leave the tracks without their target.
        _hood = _stage.Scene.CreateObject("Hood", _stage.Scene.CreateObject("Body", _car.Transform).Transform);
        _hood.AddComponent<SpriteRenderer>();
        _car.AddComponent<HoodSounds>();
        // In each key the first number is the time in seconds and the rest is the value: { 1f, 0,
        // 100 } puts the hood at x 0, y 100 after 1 s. Tracks without an Ease blend between keys,
        // so y is 50 at 0.5 s, while "step" tracks hold a value until the next key's time. The
        // Explode event is there to be refused.
        _animator = new Animator
        {
            Parameters = new() { ["open"] = false },
            States =
            {
                new AnimatorState { Name = "Closed", Clip = "closed" },
                new AnimatorState { Name = "Open", Clip = "open" },
            },
            Transitions =
            {
                new AnimatorTransition { From = "Closed", To = "Open", When = new() { ["open"] = true } },
                new AnimatorTransition { From = "Open", To = "Closed", When = new() { ["open"] = false } },
            },
            Clips =
            {
                ["closed"] = new AnimationClip
                {
                    Length = 1,
                    Tracks = { new AnimationTrack { Path = "Body/Hood", Property = "pos", Keys = { new[] { 0f, 0, 0 } } } },
                },
                ["open"] = new AnimationClip
                {
                    Length = 1,
                    Tracks =
                    {
                        new AnimationTrack { Path = "Body/Hood", Property = "pos", Keys = { new[] { 0f, 0, 0 }, new[] { 1f, 0, 100 } } },
                        new AnimationTrack { Path = "Body/Hood", Property = "rot", Keys = { new[] { 0f, 0 }, new[] { 1f, 90 } } },
                        new AnimationTrack { Path = "Body/Hood", Property = "color", Ease = "step", Keys = { new[] { 0f, 1, 1, 1, 1 }, new[] { 0.5f, 1, 0, 0, 1 } } },
                        new AnimationTrack { Path = "Body/Hood", Property = "active", Ease = "step", Keys = { new[] { 0f, 1 }, new[] { 0.9f, 0 } } },
                    },
                    Events = { new AnimationEventKey { Time = 0.5f, Method = "Clunk" }, new AnimationEventKey { Time = 0.25f, Method = "Explode" } },
                },
            },
        };
        _car.AddComponent(_animator);
    }

    private float HoodY => _hood.Transform.LocalPosition.Y;

    /// <summary>Asks for the open state and runs the frame that switches to it; its clip is at 0 s after this.</summary>
    private void Open()
    {
        // The parameter alone changes nothing until a frame runs. That frame makes the switch
        // without advancing the new clip, which is why the time is still exactly 0 and later steps
        // can be counted from here.
        _animator.SetBool("open", true);
        _stage.Host.Step();
        Assert.Equal("Open", _animator.CurrentState);
        Assert.Equal(0f, _animator.StateTime);
    }

    [Fact]
    public void A_bool_parameter_switches_state_and_the_clip_moves_the_child()
    {
        _stage.Host.Step(10);
        Assert.Equal("Closed", _animator.CurrentState);
        Assert.Equal(0, HoodY);

        _animator.SetBool("open", true);
        _stage.Host.Step(); // the switch
        Assert.Equal("Open", _animator.CurrentState);
        // 30 frames are 0.5 s, half of the 1 s clip: half of 100 units and half of 90 degrees.
        _stage.Host.Step(30);
        Assert.Equal(50, HoodY, 1);
        Assert.Equal(45, MathUtil.ToEuler(_hood.Transform.LocalRotation).Z, 0);

        _animator.SetBool("open", false);
        // One frame is enough to bring the hood back to 0, because the closed clip's only key is
        // applied outright and not blended from the open pose.
        _stage.Host.Step();
        Assert.Equal("Closed", _animator.CurrentState);
        Assert.Equal(0, HoodY);
    }

    [Fact]
    public void Step_keys_switch_colour_and_active_at_their_time()
    {
        Open();
        var renderer = _hood.GetComponent<SpriteRenderer>()!;
        // The colour key is at 0.5 s, so 29 and then 31 frames fall just on either side of it. The
        // next 30 bring the clip to 61 frames, past both the active key at 0.9 s and the end.
        _stage.Host.Step(29); // 0.48 s
        Assert.Equal(Color.White, renderer.Color);
        _stage.Host.Step(2);  // 0.52 s
        Assert.Equal(new Color(1, 0, 0, 1), renderer.Color);
        Assert.True(_hood.ActiveSelf);
        _stage.Host.Step(30);
        Assert.False(_hood.ActiveSelf);
        Assert.Equal(100, HoodY, 3); // a clip that does not loop holds its last frame
    }

    [Fact]
    public void Speed_zero_freezes_the_animation_where_it_is()
    {
        Open();
        _stage.Host.Step(15);
        var y = HoodY;
        // 15 frames are 0.25 s, so y should be near 25.
        Assert.InRange(y, 20, 30);

        _animator.Speed = 0;
        _stage.Host.Step(60);
        Assert.Equal(y, HoodY);
        Assert.Empty(_stage.Journal());

        // At double speed 15 frames cover 0.5 s of the clip, which adds 50 units to where it was
        // frozen. A jump for the frozen second would show up here.
        _animator.Speed = 2;
        _stage.Host.Step(15);
        Assert.Equal(y + 50, HoodY, 1);
    }

    [Fact]
    public void Time_scale_zero_freezes_the_animation_too()
    {
        Open();
        _stage.Host.Step(15);
        var y = HoodY;
        _stage.Scene.Time.TimeScale = 0;
        _stage.Host.Step(60);
        Assert.Equal(y, HoodY);
        Assert.Equal(0.25f, _animator.StateTime, 3);
    }

    [Fact]
    public void An_event_calls_the_marked_method_once_at_its_time_and_never_an_unmarked_one()
    {
        Open();
        // Frame 29 is at 0.48 s and frame 31 at 0.52 s, around the Clunk event at 0.5 s. The 120
        // frames after that run well past the end, where the held clip must not fire it again.
        _stage.Host.Step(29);
        Assert.Empty(_stage.Journal());
        _stage.Host.Step(2);
        Assert.Equal(new[] { "clunk" }, _stage.Journal());
        _stage.Host.Step(120);
        Assert.Equal(new[] { "clunk" }, _stage.Journal());
        // The refused event leaves its method name in the scene log, and the journal stays without
        // an "explode" line.
        Assert.True(_stage.Scene.Log.Contains("\"Explode\""));
    }

    [Fact]
    public void A_looping_clip_fires_its_event_once_per_loop()
    {
        var clip = _animator.Clips["open"];
        clip.Loop = true;
        clip.Tracks.RemoveAll(t => t.Property == "active");
        clip.Events.RemoveAll(e => e.Method == "Explode");
        Open();
        // 190 frames are about 3.17 s, so the 1 s loop passes 0.5 s three times, at 0.5, 1.5 and
        // 2.5 s.
        _stage.Host.Step(60 * 3 + 10);
        Assert.Equal(3, _stage.Journal().Count);
        Assert.Equal("Open", _animator.CurrentState);
    }

    [Fact]
    public void An_exit_time_transition_waits_for_the_clip_to_end()
    {
        _animator.States.Add(new AnimatorState { Name = "Parked", Clip = "closed" });
        // This transition has no parameter condition, only the end of the clip. "open" stays true,
        // so the transition back to Closed cannot be taken first.
        _animator.Transitions.Add(new AnimatorTransition { From = "Open", To = "Parked", ExitTime = true });
        Open();
        // 55 frames are 0.92 s, before the end of the 1 s clip, and 65 are 1.08 s, after it.
        _stage.Host.Step(55);
        Assert.Equal("Open", _animator.CurrentState);
        _stage.Host.Step(10);
        Assert.Equal("Parked", _animator.CurrentState);
    }

    [Fact]
    public void An_unknown_state_or_parameter_is_reported_in_the_log()
    {
        _stage.Host.Step();
        _animator.Play("Flying");
        _animator.SetBool("wings", true);
        Assert.Equal("Closed", _animator.CurrentState);
        Assert.True(_stage.Scene.Log.Contains("no state \"Flying\""));
        Assert.True(_stage.Scene.Log.Contains("no parameter \"wings\""));
    }
}
