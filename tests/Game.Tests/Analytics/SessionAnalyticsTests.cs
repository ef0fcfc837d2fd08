/*
 * Tests when AnalyticsController sends its session events and to which back-ends, using
 * RecordingBackEnd objects in place of real ones. An AnalyticsRig holds the scene and moves its
 * clock by stepping, running to a given minute or stalling, and the recorded names are then
 * compared with a slice of AllFive. The last test loads the real game scene to check how it is
 * wired.
 */
using TinyGarage.Engine;
using VantorProject;

namespace TinyGarage.Game.Tests.Analytics;

public class SessionAnalyticsTests
{
    /// <summary>
    /// Kept in threshold order, because the tests take the expected events as a prefix or suffix of
    /// this array.
    /// </summary>
    private static readonly string[] AllFive =
        ["game_session_duration_5", "game_session_duration_10", "game_session_duration_15", "game_session_duration_20", "game_session_duration_30"];

    [Theory]
    [InlineData(4.9, 0)]
    [InlineData(5, 1)]
    [InlineData(14.5, 2)]
    [InlineData(29.9, 4)]
    [InlineData(31, 5)]
    [InlineData(90, 5)]
    public void A_session_sends_the_thresholds_it_has_passed_in_order_each_once_without_parameters(double minutes, int expected)
    {
        var backEnd = new RecordingBackEnd();
        var rig = new AnalyticsRig(backEnd);

        rig.RunToMinute(minutes);
        rig.Host.Step();

        // At minute 14.5 the thresholds 5 and 10 have passed, so two names are expected; at minute
        // 90 there are still five.
        Assert.Equal(AllFive.Take(expected), backEnd.Names);
        Assert.All(backEnd.Events, e => Assert.Null(e.Parameters));
    }

    [Fact]
    public void Every_back_end_is_initialised_once_when_the_controller_is_created_and_the_controller_registers()
    {
        var first = new RecordingBackEnd();
        var second = new RecordingBackEnd();
        var rig = new AnalyticsRig(first, second);

        // No frame has been stepped yet, so initialisation must happen while the rig creates the
        // controller.
        Assert.Equal((1, 1), (first.Initialized, second.Initialized));
        Assert.Same(rig.Controller, AnalyticsController.Instance);
    }

    [Fact]
    public void A_loop_suspended_from_minute_0_to_12_catches_up_one_event_per_frame_then_waits_for_minute_15()
    {
        var backEnd = new RecordingBackEnd();
        var rig = new AnalyticsRig(backEnd);
        rig.Host.Step(3);

        // Stalls for whatever is left up to 720 seconds, since the three frames before have
        // already used some time.
        rig.Stall(12 * 60 - rig.Scene.Time.RealtimeSinceStartup);
        // Minutes 5 and 10 have both passed, yet one frame sends just one event; the second
        // follows in the very next frame.
        Assert.Equal(AllFive.Take(1), backEnd.Names);

        rig.Host.Step();
        Assert.Equal(AllFive.Take(2), backEnd.Names);
        Assert.Equal(backEnd.Events[0].Frame + 1, backEnd.Events[1].Frame);

        rig.RunToMinute(14.9);
        Assert.Equal(AllFive.Take(2), backEnd.Names);

        rig.RunToMinute(15);
        Assert.Equal(AllFive.Take(3), backEnd.Names);
    }

    [Fact]
    public void A_back_end_that_is_not_ready_misses_the_events_of_that_time_and_nothing_is_queued()
    {
        var late = new RecordingBackEnd { IsReady = false };
        var always = new RecordingBackEnd();
        var rig = new AnalyticsRig(late, always);

        // At minute 7 only the 5-minute threshold has passed, so that is the single event the late
        // back-end misses.
        rig.RunToMinute(7);
        late.IsReady = true;
        rig.RunToMinute(31);
        rig.Host.Step();

        Assert.Equal(AllFive.Skip(1), late.Names);
        Assert.Equal(AllFive, always.Names);
    }

    [Fact]
    public void A_second_controller_in_the_same_scene_removes_its_object_and_sends_nothing()
    {
        var first = new RecordingBackEnd();
        var rig = new AnalyticsRig(first);
        var extra = new RecordingBackEnd();
        // The second controller sits on its own object with its own back-end, so anything it sent
        // would show up in extra.
        var other = rig.Scene.CreateObject("Analytics2");
        other.AddComponent(extra);
        other.AddComponent(new AnalyticsController { analyticsEvents = [extra] });

        rig.RunToMinute(6);
        rig.Host.Step();

        Assert.True(other.IsDestroyed);
        Assert.Same(rig.Controller, AnalyticsController.Instance);
        Assert.Equal(AllFive.Take(1), first.Names);
        Assert.Empty(extra.Events);
    }

    [Fact]
    public void The_controller_forwards_parameters_as_given_to_the_ready_back_ends()
    {
        var backEnd = new RecordingBackEnd();
        var rig = new AnalyticsRig(backEnd);
        var parameters = new Dictionary<string, object?> { ["car"] = "CAR_3", ["stage"] = 3 };

        rig.Controller.LogEvent("car_finished", parameters);

        Assert.Equal("car_finished", Assert.Single(backEnd.Events).Name);
        // Checks for the same dictionary instance, so the controller must pass the map on without
        // copying or converting it.
        Assert.Same(parameters, backEnd.Events[0].Parameters);
    }

    [Fact]
    public void The_game_scene_carries_the_controller_with_the_local_back_end_then_the_collector_back_end()
    {
        var run = GameRun.Load();
        var controller = run.Host.FindByPath("Analytics")?.GetComponent<AnalyticsController>();

        Assert.NotNull(controller);
        // The order counts: NoNetworkTests picks these back-ends by index 0 and 1 and casts them.
        Assert.Collection(controller.analyticsEvents, b => Assert.IsType<LocalAnalytics>(b), b => Assert.IsType<TallyonController>(b));
        Assert.Same(controller, AnalyticsController.Instance);
    }
}
