/*
 * Drives an AnimationControllCar frame by frame on a headless scene and checks where the body and
 * wheels end up. The constructor builds a fresh car for each test case; a test then places the
 * body, picks StatAnimation and StartStop, and steps the host through Drive or directly. START has
 * a mark at x = -4 and an end point at 12, FINISH runs on to 300, and IDLE holds a fixed place.
 * The last test checks the smoothing sum by itself, without a scene.
 */
using TinyGarage.Engine;
using VantorProject;

namespace TinyGarage.Game.Tests;

/// <summary>The animated car on a scene of its own: a body with two wheels and the three movement records.</summary>
public class CarDriveTests
{
    /// <summary>
    /// Sixty steps make one second, so Drive(600) covers ten seconds of game time.
    /// </summary>
    private const float Frame = 1f / 60f;
    private readonly Scene _scene;
    private readonly HeadlessHost _host;
    private readonly AnimationControllCar _car;
    private readonly SceneObject _body;
    private readonly SceneObject _frontWheel;
    private readonly SceneObject _backWheel;

    public CarDriveTests()
    {
        // Static game state outlives a test, so it is reset before this test's scene is put into
        // World.
        Main.ResetStatics();
        _scene = new Scene();
        World.Scene = _scene;
        _host = new HeadlessHost(_scene, frameStep: Frame);
        var root = _scene.CreateObject("AnimatedCar");
        _body = _scene.CreateObject("Body", root.Transform);
        _frontWheel = _scene.CreateObject("Wheel_Front", _body.Transform);
        _backWheel = _scene.CreateObject("Wheel_Back", _body.Transform);
        _frontWheel.Transform.LocalPosition = new Vector3(1.2f, -0.5f, 0);
        _backWheel.Transform.LocalPosition = new Vector3(-1.2f, -0.5f, 0);
        // The three records share this one array, so a change of animation goes on moving the same
        // body and wheels.
        SceneObject[] parts = [_body, _frontWheel, _backWheel];
        _car = root.AddComponent<AnimationControllCar>();
        _car.Animations =
        [
            new AnimationCar { Name = "Idle", Objects = parts, StartPosition = new Vector3(0, -1.5f, 0), Rotation = new Vector3(0, 0, -4) },
            new AnimationCar { Name = "Start", Objects = parts, StartPosition = new Vector3(0, -1.5f, 0), EndPosition = new Vector3(12, -1.5f, 0), Rotation = new Vector3(0, 0, -3) },
            new AnimationCar { Name = "Finish", Objects = parts, EndPosition = new Vector3(1000, -1.5f, 0), Rotation = new Vector3(0, 0, -5) },
        ];
    }

    private float X => _body.Transform.Position.X;

    /// <summary>
    /// The depth of 0.25 appears in none of the records, so a test can tell whether the drive
    /// leaves z alone.
    /// </summary>
    private void PlaceBody(float x) => _body.Transform.Position = new Vector3(x, -1.5f, 0.25f);

    /// <summary>How far a wheel has turned from where it started, in degrees.</summary>
    private static float Turned(SceneObject wheel)
    {
        // W is the cosine of half the angle. Its sign is dropped because q and -q are the same
        // rotation, and the clamp keeps rounding above 1 from making Acos return NaN. A W of
        // 0.99905 gives 2 * 2.5 = 5 degrees. The result lies between 0 and 180 and does not show
        // the direction.
        var w = Math.Clamp(MathF.Abs(wheel.Transform.LocalRotation.W), 0f, 1f);
        return 2 * MathF.Acos(w) * 180 / MathF.PI;
    }

    /// <summary>The body's x after each of the next frames.</summary>
    private List<float> Drive(int frames)
    {
        var xs = new List<float>();
        for (var i = 0; i < frames; i++)
        {
            _host.Step();
            xs.Add(X);
        }
        return xs;
    }

    [Fact]
    public void A_car_rolling_in_with_drive_on_ends_at_the_end_point()
    {
        PlaceBody(-20);
        _car.StatAnimation = Enumerators.AnimationCar.START;
        _car.StartStop = true;

        var xs = Drive(600);

        // Some frame must fall between the mark and zero, which shows the car rolled through
        // rather than jumping to the end.
        Assert.Contains(xs, x => x is >= -4 and < 0);
        Assert.Equal(12f, X, 0.001f);
        Assert.Equal(-1.5f, _body.Transform.Position.Y);
        Assert.Equal(0.25f, _body.Transform.Position.Z);
        Assert.All(xs.Zip(xs.Skip(1)), p => Assert.True(p.Second >= p.First, "the car never backs up"));
    }

    [Fact]
    public void A_car_rolling_in_without_drive_on_stops_once_it_has_passed_the_mark()
    {
        PlaceBody(-20);
        _car.StatAnimation = Enumerators.AnimationCar.START;
        _car.StartStop = false;

        var xs = Drive(600);

        var arrived = xs.FindIndex(x => x >= -4);
        // Above zero rules out both -1, for a mark not reached, and 0, which would leave no
        // earlier frame to read below.
        Assert.True(arrived > 0);
        Assert.True(xs[arrived - 1] < -4);
        Assert.InRange(xs[arrived], -4f, 0f);
        // The comparison is exact: after the stop, not even a slow creep is allowed.
        Assert.All(xs.Skip(arrived), x => Assert.Equal(xs[arrived], x));
    }

    [Fact]
    public void A_car_standing_in_place_only_spins_its_wheels()
    {
        PlaceBody(2);
        _car.StatAnimation = Enumerators.AnimationCar.START;
        _car.StartStop = false;

        _host.Step();

        Assert.Equal(2f, X);
        // Five degrees in a single frame is 300 degrees per second.
        Assert.Equal(5f, Turned(_frontWheel), 0.01f);
        Assert.Equal(5f, Turned(_backWheel), 0.01f);
    }

    [Fact]
    public void The_car_keeps_its_speed_when_it_passes_the_mark_and_heads_for_the_end_point()
    {
        PlaceBody(-20);
        _car.StatAnimation = Enumerators.AnimationCar.START;
        _car.StartStop = true;

        var xs = Drive(600);
        var passed = xs.FindIndex(x => x >= -4);
        var stepBefore = xs[passed] - xs[passed - 1];
        var stepAfter = xs[passed + 1] - xs[passed];

        // Smoothing that restarted from zero velocity at the mark would show up as a sudden short
        // step, so the next step must keep more than half the length of the last one.
        Assert.True(stepAfter > 0.5f * stepBefore, $"{stepAfter} after the mark against {stepBefore} before it");
    }

    [Fact]
    public void A_car_driving_off_keeps_going_until_300_and_then_stays_with_its_wheels_turning()
    {
        PlaceBody(0);
        _car.StatAnimation = Enumerators.AnimationCar.FINISH;

        var xs = Drive(300);
        var gone = xs.FindIndex(x => x >= 300);

        Assert.True(gone > 0);
        // Pairs each frame before the arrival with its successor, the last pair ending on
        // xs[gone], so the final step must move forward too.
        Assert.All(xs.Take(gone).Zip(xs.Skip(1).Take(gone)), p => Assert.True(p.Second > p.First));
        Assert.All(xs.Skip(gone), x => Assert.Equal(xs[gone], x));
        Assert.True(xs[gone] < 1000);

        var turned = Turned(_frontWheel);
        _host.Step();
        Assert.NotEqual(turned, Turned(_frontWheel));
    }

    [Fact]
    public void An_idle_car_is_pinned_to_its_place_and_its_wheels_stay_still()
    {
        PlaceBody(7);
        _car.StatAnimation = Enumerators.AnimationCar.IDLE;

        for (var i = 0; i < 5; i++)
        {
            _host.Step();
            Assert.Equal(new Vector3(0, -1.5f, 0), _body.Transform.Position);
            // Pushes the body away again after the check, so the next step has to bring it back
            // rather than merely leave it there.
            PlaceBody(7 + i);
        }

        Assert.Equal(0f, Turned(_frontWheel));
        Assert.Equal(0f, Turned(_backWheel));
    }

    [Theory]
    [InlineData(Enumerators.AnimationCar.START, -20f)]
    [InlineData(Enumerators.AnimationCar.START, 3f)]
    [InlineData(Enumerators.AnimationCar.FINISH, 0f)]
    public void With_no_time_passing_nothing_moves(Enumerators.AnimationCar animation, float x)
    {
        PlaceBody(x);
        _car.StatAnimation = animation;
        _car.StartStop = true;
        // A time scale of zero makes each frame's delta zero, so the comparisons below can be
        // exact. The rows start the car before the mark, beyond it, and driving off.
        _scene.Time.TimeScale = 0;

        Drive(10);

        Assert.Equal(x, X);
        Assert.Equal(0f, Turned(_frontWheel));
        Assert.Equal(0f, Turned(_backWheel));
    }

    [Fact]
    public void A_car_with_no_animation_stands_where_it_was_put()
    {
        PlaceBody(-20);

        Drive(30);

        // A new component must default to NONE; the car above relies on that, as this test sets no
        // animation.
        Assert.Equal(Enumerators.AnimationCar.NONE, new AnimationControllCar().StatAnimation);
        Assert.Equal(-20f, X);
        Assert.Equal(0f, Turned(_frontWheel));
    }

    /// <summary>
    /// The first row by hand: omega = 2 / 1 = 2 and x = 0.2, so the decay is 1 / 1.22108 = 0.81895.
    /// That gives 10 - 12 * 0.81895 = 0.1726 and a velocity of 4 * 0.81895 = 3.2758. The other rows
    /// include a smooth time of zero, which must still give finite numbers, an overshoot held at
    /// the target with its velocity zeroed, a start on the target, and a zero time step that
    /// changes nothing.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 0f, 1f, 0.1f, 0.17263406f, 3.2757886f)]
    [InlineData(-20f, 0f, 0f, 0.8f, 1f / 60f, -19.983687f, 1.9983687f)]
    [InlineData(5f, 2f, -1f, 0.5f, 0.05f, 4.9072624f, -2.6206309f)]
    [InlineData(1f, 5f, 2f, 0f, 0.02f, 4.9998939f, 2.1167412f)]
    [InlineData(9.99f, 10f, 100f, 0.5f, 0.1f, 10f, 0f)]
    [InlineData(3f, 3f, 0f, 1f, 0.1f, 3f, 0f)]
    [InlineData(4f, 10f, 1.5f, 0.5f, 0f, 4f, 1.5f)]
    public void One_smoothing_step_matches_the_sum_done_by_hand(float current, float target, float velocity, float smoothTime, float dt, float expected, float expectedVelocity)
    {
        var v = velocity;

        var x = AnimationCar.SmoothDamp(current, target, ref v, smoothTime, dt);

        Assert.Equal(expected, x, 0.0001f);
        Assert.Equal(expectedVelocity, v, 0.0001f);
    }
}
