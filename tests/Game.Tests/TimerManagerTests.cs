/*
 * Checks TimerManager's rules pass by pass. The constructor hooks Update to a component of a bare
 * scene, so a host step is one pass that takes the scaled frame time, 0.25 seconds by default, off
 * the timers. A timer fires when its remaining time drops below zero, not at zero, and a pass goes
 * from the newest timer to the oldest. Callbacks are matched by target and method, so the tests
 * mostly get them by name from Callback, which keeps one Caller per name.
 */
using TinyGarage.Engine;
using Utilites;
using VantorProject;

namespace TinyGarage.Game.Tests;

/// <summary>The timer service on a bare scene whose clock steps a fixed amount; one frame is one pass over the timers.</summary>
public class TimerManagerTests
{
    private readonly Scene _scene;
    private readonly HeadlessHost _host;
    private readonly TimerManager _timers = new();
    private readonly List<string> _calls = new();

    public TimerManagerTests()
    {
        // The statics are cleared before World.Scene is set, so the scene assigned here is the one
        // in force when Update runs.
        Main.ResetStatics();
        _scene = new Scene();
        World.Scene = _scene;
        _host = new HeadlessHost(_scene, frameStep: 0.25f);
        _scene.CreateObject("Clock").AddComponent<EveryFrame>().Body = _timers.Update;
    }

    private void Pass(int count = 1) => _host.Step(count);

    /// <summary>A callback that writes its name; built again from the same target and method it is the same callback.</summary>
    private sealed class Caller(string name, List<string> calls)
    {
        public Action? Then { get; set; }
        public void Call(object[] parameters)
        {
            // The name is written before Then runs, so a callback that throws is still recorded.
            calls.Add(name);
            Then?.Invoke();
        }
    }

    private readonly Dictionary<string, Caller> _callers = new();

    /// <summary>A fresh callback value on the one caller of that name, as a game object names its own method again.</summary>
    private OnTimerHandler Callback(string name, Action? then = null)
    {
        // A new Caller each time would be another target, and stopping or finding by callback
        // would miss the timer.
        if (!_callers.TryGetValue(name, out var caller)) _callers[name] = caller = new Caller(name, _calls);
        // Asking again without an action keeps the earlier one, so a callback can be named from
        // inside its own action.
        if (then != null) caller.Then = then;
        return caller.Call;
    }

    [Fact]
    public void A_half_second_timer_fires_in_the_third_quarter_second_pass()
    {
        _timers.AddTimer(Callback("ding"), [], 0.5f);

        // 0.5 goes to 0.25 and then 0, which is not yet below zero; the third pass makes it -0.25
        // and fires.
        Pass(2);
        Assert.Empty(_calls);

        Pass();
        Assert.Equal(["ding"], _calls);

        Pass(4);
        Assert.Equal(["ding"], _calls);
        Assert.Equal(0, _timers.Count);
    }

    [Fact]
    public void After_two_quarter_second_steps_a_half_second_timer_has_exactly_nothing_left_and_waits()
    {
        _timers.AddTimer(Callback("ding"), [], 0.5f);

        Pass(2);

        Assert.Empty(_calls);
        Assert.True(_timers.FindTimer(Callback("ding")));
    }

    [Fact]
    public void A_zero_second_timer_fires_in_the_next_pass()
    {
        _timers.AddTimer(Callback("now"), [], 0f);

        Pass();

        Assert.Equal(["now"], _calls);
    }

    [Fact]
    public void With_the_clock_stopped_a_zero_second_timer_never_fires()
    {
        // A step of zero leaves the time at 0, so it does not drop below zero however many passes
        // run.
        _scene.Time.TimeScale = 0;
        _timers.AddTimer(Callback("now"), [], 0f);

        Pass(20);
        Assert.Empty(_calls);

        _scene.Time.TimeScale = 1;
        Pass();
        Assert.Equal(["now"], _calls);
    }

    [Fact]
    public void At_half_speed_a_half_second_timer_takes_twice_as_many_passes()
    {
        _scene.Time.TimeScale = 0.5f;
        _timers.AddTimer(Callback("ding"), [], 0.5f);

        // Each pass takes 0.125, so four bring 0.5 to exactly 0 and the fifth goes below.
        Pass(4);
        Assert.Empty(_calls);

        Pass();
        Assert.Equal(["ding"], _calls);
    }

    [Theory]
    [InlineData(10, 11)]
    [InlineData(1, 2)]
    [InlineData(0, 1)]
    [InlineData(-3, 1)]
    public void A_counted_timer_calls_once_more_than_its_count(int count, int calls)
    {
        _timers.AddTimerIteraciy(Callback("hammer"), [], 0.2f, count);

        // 0.2 is less than a step, so each pass makes a call until the count is used up: 10 takes
        // 11 passes. Zero and negative counts still give one call.
        Pass(30);

        Assert.Equal(calls, _calls.Count);
        Assert.Equal(0, _timers.Count);
    }

    [Fact]
    public void A_counted_timer_waits_its_full_period_between_calls()
    {
        _timers.AddTimerIteraciy(Callback("hammer"), [], 0.5f, 2);
        var passesWithACall = new List<int>();

        for (var pass = 1; pass <= 12; pass++)
        {
            var before = _calls.Count;
            Pass();
            if (_calls.Count > before) passesWithACall.Add(pass);
        }

        // The full 0.5 is set again after a call and the overshoot of 0.25 is not carried over, so
        // calls lie three passes apart; a count of 2 gives three.
        Assert.Equal([3, 6, 9], passesWithACall);
    }

    [Fact]
    public void A_repeating_timer_shorter_than_a_frame_fires_once_per_frame()
    {
        _host.FrameStep = 1f / 60f;
        // A frame of 1/60 second spans more than sixteen periods of 0.001, yet the missed ones are
        // not made up.
        _timers.AddTimer(Callback("grow"), [], 0.001f, true);

        for (var frame = 1; frame <= 10; frame++)
        {
            Pass();
            Assert.Equal(frame, _calls.Count);
        }
    }

    [Fact]
    public void A_repeating_timer_that_stops_itself_fires_once()
    {
        _timers.AddTimer(Callback("once", () => _timers.StopTimer(Callback("once"))), [], 0.1f, true);

        Pass(10);

        Assert.Equal(["once"], _calls);
        Assert.Equal(0, _timers.Count);
    }

    [Fact]
    public void One_stop_removes_both_timers_of_the_same_callback()
    {
        _timers.AddTimer(Callback("twice"), [], 0.5f);
        _timers.AddTimer(Callback("twice"), [], 1f, true);
        Assert.Equal(2, _timers.Count);

        _timers.StopTimer(Callback("twice"));
        Pass(10);

        Assert.Empty(_calls);
        Assert.False(_timers.FindTimer(Callback("twice")));
        Assert.Equal(0, _timers.Count);
    }

    [Fact]
    public void Two_callbacks_made_separately_for_the_same_method_and_object_are_equal()
    {
        OnTimerHandler one = Callback("same");
        OnTimerHandler two = Callback("same");

        // Turning the instance method into a delegate makes a new object, equal to another with
        // the same target and method; StopTimer and FindTimer rest on that.
        Assert.NotSame(one, two);
        Assert.Equal(one, two);
    }

    [Fact]
    public void Callbacks_on_different_objects_are_different_timers()
    {
        var mine = new Caller("mine", _calls);
        var yours = new Caller("yours", _calls);
        _timers.AddTimer(mine.Call, [], 0f);
        _timers.AddTimer(yours.Call, [], 0f);

        _timers.StopTimer(mine.Call);
        Pass();

        Assert.Equal(["yours"], _calls);
    }

    [Fact]
    public void Stopping_everything_from_inside_a_callback_ends_the_pass_there()
    {
        _timers.AddTimer(Callback("oldest"), [], 0f);
        _timers.AddTimer(Callback("middle"), [], 0f);
        _timers.AddTimer(Callback("newest", _timers.StopTimerAll), [], 0f);

        Pass();
        Assert.Equal(["newest"], _calls);
        Assert.Equal(0, _timers.Count);

        Pass(3);
        Assert.Equal(["newest"], _calls);
    }

    [Fact]
    public void A_timer_added_after_stopping_everything_lands_where_the_pass_still_goes()
    {
        _timers.AddTimer(Callback("oldest"), [], 0f);
        _timers.AddTimer(Callback("newest", () =>
        {
            _timers.StopTimerAll();
            // With two timers the pass is at the upper place; after the clearing, fresh takes the
            // lowest, which the pass has yet to visit, so it fires at once.
            _timers.AddTimer(Callback("fresh"), [], 0f);
        }), [], 0f);

        Pass();

        Assert.Equal(["newest", "fresh"], _calls);
    }

    [Fact]
    public void A_timer_added_by_a_callback_is_first_advanced_in_the_next_pass()
    {
        // The new timer is placed behind the point the pass has reached, so it waits a pass even
        // with zero time.
        _timers.AddTimer(Callback("first", () => _timers.AddTimer(Callback("second"), [], 0f)), [], 0f);

        Pass();
        Assert.Equal(["first"], _calls);

        Pass();
        Assert.Equal(["first", "second"], _calls);
    }

    [Fact]
    public void A_finished_one_shot_is_still_found_until_the_next_pass_clears_it()
    {
        _timers.AddTimer(Callback("ding"), [], 0f);

        Pass();
        Assert.Equal(["ding"], _calls);
        // Code that asks FindTimer right after the call still gets true; the next pass drops the
        // entry without calling it again.
        Assert.True(_timers.FindTimer(Callback("ding")));

        Pass();
        Assert.False(_timers.FindTimer(Callback("ding")));
        Assert.Equal(["ding"], _calls);
    }

    [Fact]
    public void Timers_due_in_the_same_pass_fire_newest_first()
    {
        _timers.AddTimer(Callback("a"), [], 0.5f);
        _timers.AddTimer(Callback("b"), [], 0.5f);
        _timers.AddTimer(Callback("c"), [], 0.25f);

        Pass(3);

        // c drops below zero in pass 2, a and b both in pass 3, where b is newer and so comes
        // first.
        Assert.Equal(["c", "b", "a"], _calls);
    }

    [Fact]
    public void Stopping_by_callback_and_id_leaves_the_other_ids()
    {
        _timers.AddTimer(Callback("tick"), [], 0f, 1, false);
        _timers.AddTimer(Callback("tick"), [], 0f, 2, false);
        _timers.AddTimer(Callback("tock"), [], 0f, 1, false);

        // Callback and id must both match: tock has id 1 too but stays, and so does tick with id
        // 2.
        _timers.StopTimer(Callback("tick"), 1);
        Pass();

        Assert.Equal(["tock", "tick"], _calls);
    }

    [Fact]
    public void A_timer_added_without_an_id_has_id_zero()
    {
        _timers.AddTimer(Callback("plain"), [], 0f, true);

        _timers.StopTimer(Callback("plain"), 1);
        Assert.True(_timers.FindTimer(Callback("plain")));

        _timers.StopTimer(Callback("plain"), 0);
        Assert.False(_timers.FindTimer(Callback("plain")));
    }

    [Fact]
    public void A_failing_callback_ends_the_pass_and_fires_again_in_the_next()
    {
        var failures = 1;
        _timers.AddTimer(Callback("older"), [], 0f);
        _timers.AddTimer(Callback("flaky", () =>
        {
            if (failures-- > 0) throw new InvalidOperationException("flaky broke");
        }), [], 0f);

        // The host hands the callback's error on inside an AggregateException; the error leaves
        // the pass before older is reached and before flaky counts as finished.
        var error = Assert.Throws<AggregateException>(() => Pass());
        Assert.Contains(error.InnerExceptions, e => e.Message == "flaky broke");
        Assert.Equal(["flaky"], _calls);

        Pass();
        Assert.Equal(["flaky", "flaky", "older"], _calls);
    }

    [Fact]
    public void Every_call_gets_the_same_argument_array()
    {
        var given = new object[] { "wheel", 3 };
        var seen = new List<object[]>();
        // A count of 2 gives three calls. The array is passed on as it is, so a callback that
        // changed it would change it for later calls.
        _timers.AddTimerIteraciy(p => seen.Add(p), given, 0f, 2);

        Pass(5);

        Assert.Equal(3, seen.Count);
        Assert.All(seen, p => Assert.Same(given, p));
    }

    [Fact]
    public void Stopping_a_callback_with_no_timer_does_nothing()
    {
        _timers.AddTimer(Callback("kept"), [], 0f);

        _timers.StopTimer(Callback("never added"));
        _timers.StopTimer(Callback("never added"), 4);
        Pass();

        Assert.Equal(["kept"], _calls);
    }

    [Fact]
    public void Adding_the_same_callback_twice_gives_two_timers()
    {
        _timers.AddTimer(Callback("ding"), [], 0f);
        _timers.AddTimer(Callback("ding"), [], 0f);

        Pass();

        Assert.Equal(["ding", "ding"], _calls);
    }

    [Fact]
    public void Timers_made_after_others_stopped_or_finished_keep_nothing_of_them()
    {
        // A looping timer with an id, stopped; a counted one, run out: what comes after is made of what they leave.
        _timers.AddTimer(Callback("loop"), [], 0.1f, 7, true);
        // Count 1 with zero time calls in passes 1 and 2, so three passes see it out.
        _timers.AddTimerIteraciy(Callback("count"), [], 0f, 1);
        Pass(3);
        _timers.StopTimer(Callback("loop"));
        Pass();
        _calls.Clear();

        _timers.AddTimer(Callback("shot"), [], 0.25f);
        _timers.AddTimerIteraciy(Callback("twice"), [], 0.25f, 1);
        _timers.AddTimer(Callback("id"), [], 5f, 3, false);
        // Six passes are 1.5 seconds: twice and shot fall below zero in pass 2, newest first, and
        // twice again in pass 4, while the five-second timer still waits. A leftover loop flag,
        // count or id would add calls or change the stops below.
        Pass(6);

        Assert.Equal(["twice", "shot", "twice"], _calls);
        Assert.False(_timers.FindTimer(Callback("loop")));
        _timers.StopTimer(Callback("id"), 0);
        Assert.True(_timers.FindTimer(Callback("id")));
        _timers.StopTimer(Callback("id"), 3);
        Assert.False(_timers.FindTimer(Callback("id")));
    }

    [Fact]
    public void A_callback_that_stops_its_own_timer_and_starts_another_in_a_pass_gets_a_whole_new_one()
    {
        // As a tool moving on does: the stroke that ends one visit stops its timer and the next visit starts one.
        var visits = 0;
        _timers.AddTimerIteraciy(Callback("stroke", () =>
        {
            _timers.StopTimer(Callback("stroke"));
            // The count of 1 would allow two calls, but each timer is stopped at its first. They
            // fire in passes 2, 4 and 6, and the third visit adds none, so twelve passes leave the
            // list empty.
            if (++visits < 3) _timers.AddTimerIteraciy(Callback("stroke"), [], 0.25f, 1);
        }), [], 0.25f, 1);

        Pass(12);

        Assert.Equal(["stroke", "stroke", "stroke"], _calls);
        Assert.Equal(0, _timers.Count);
    }
}
