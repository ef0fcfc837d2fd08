/*
 * Checks how scene objects form a tree and how a child's placement, order, activity and lifetime
 * follow from it. The transform tests build short parent chains in the field _scene, set local
 * values and compare the derived world values with results worked out by hand or with matrices.
 * Tests that need drawing, raycasts or a frame step use a Stage, which brings its own scene,
 * canvases and host. xUnit makes a new instance of the class for every test case, so objects
 * created in one case don't reach the next.
 */
namespace TinyGarage.Engine.Tests;

public sealed class SceneGraphTests
{
    private readonly Scene _scene = new();

    [Fact]
    public void Nested_rotation_and_scale_place_a_child_in_the_world()
    {
        // A crane arm: the base sits at (10, 0), turned a quarter left and doubled; the hook hangs one unit along the arm.
        var arm = _scene.CreateObject("Arm");
        arm.Transform.LocalPosition = new Vector3(10, 0, 0);
        arm.Transform.LocalRotation = MathUtil.FromZ(90);
        arm.Transform.LocalScale = new Vector3(2, 2, 1);
        var hook = _scene.CreateObject("Hook", arm.Transform);
        hook.Transform.LocalPosition = new Vector3(1, 0, 0);
        hook.Transform.LocalRotation = MathUtil.FromZ(45);
        var tip = _scene.CreateObject("Tip", hook.Transform);
        tip.Transform.LocalPosition = new Vector3(1, 0, 0);

        // The hook's local (1, 0) is doubled to (2, 0), turned a quarter left to (0, 2) and then
        // moved by (10, 0), which gives (10, 2).
        Approx.Equal(new Vector3(10, 2, 0), hook.Transform.Position);
        var d = 2 * MathF.Sqrt(0.5f);
        // In the arm's space the tip is at (1.707, 0.707): the hook's (1, 0) plus one unit at 45
        // degrees. Doubling gives (3.414, 1.414), the quarter turn (-1.414, 3.414) and the move
        // (8.586, 3.414), so d is about 1.414.
        Approx.Equal(new Vector3(10 - d, 2 + d, 0), tip.Transform.Position);
        Approx.Equal(new Vector3(2, 2, 1), tip.Transform.LossyScale);
        // Turns about z add up along the chain, 90 + 45, and the arm's scale must not leak into
        // the rotation.
        Assert.Equal(135f, MathUtil.ToEuler(tip.Transform.Rotation).Z, 2);

        // Moving the parent moves the cached world placement of every descendant.
        arm.Transform.LocalPosition = new Vector3(0, 0, 0);
        Approx.Equal(new Vector3(-d, 2 + d, 0), tip.Transform.Position);
        Approx.Equal(new Vector3(1, 1, 0), tip.Transform.InverseTransformPoint(tip.Transform.TransformPoint(new Vector3(1, 1, 0))));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0f, 30f)]
    [InlineData(180f, 30f)] // a car mirrored by turning it round y, with a tilted part on it
    [InlineData(90f, -45f)]
    public void World_rotation_agrees_with_the_world_matrix(float parentYaw, float childRoll)
    {
        var car = _scene.CreateObject("Car");
        car.Transform.LocalEulerAngles = new Vector3(0, parentYaw, 0);
        var door = _scene.CreateObject("Door", car.Transform);
        door.Transform.LocalEulerAngles = new Vector3(0, 0, childRoll);

        // Neither object is scaled, so the turned unit vector keeps length one on both routes. For
        // 180 and 30 the roll gives (0.866, 0.5, 0), and the half turn about y then makes it
        // (-0.866, 0.5, 0).
        var byRotation = Vector3.Transform(Vector3.UnitX, door.Transform.Rotation);
        var byMatrix = Vector3.TransformNormal(Vector3.UnitX, door.Transform.LocalToWorld);
        Approx.Equal(byMatrix, byRotation, 1e-4f);

        // Setting the world rotation back gives the same local one.
        var local = door.Transform.LocalToWorld;
        // The setter has to take the parent's rotation out again; storing the world value as the
        // local one would apply the yaw twice.
        door.Transform.Rotation = door.Transform.Rotation;
        Approx.Equal(local, door.Transform.LocalToWorld);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetParent_keeps_the_world_or_the_local_placement(bool worldPositionStays)
    {
        var car = _scene.CreateObject("Car");
        car.Transform.LocalPosition = new Vector3(5, 1, 0);
        car.Transform.LocalEulerAngles = new Vector3(0, 180, 0);
        // The scale is equal in x and y, so the wheel's 30 degree roll under it causes no skew. A
        // skewed world matrix could not be rebuilt from a position, a rotation and a scale under
        // the lift.
        car.Transform.LocalScale = new Vector3(2, 2, 1);
        var wheel = _scene.CreateObject("Wheel", car.Transform);
        wheel.Transform.LocalPosition = new Vector3(1, -1, 0);
        wheel.Transform.LocalEulerAngles = new Vector3(0, 0, 30);
        var lift = _scene.CreateObject("Lift");
        lift.Transform.LocalPosition = new Vector3(-3, 2, 0);
        lift.Transform.LocalRotation = MathUtil.FromZ(-90);

        var worldBefore = wheel.Transform.LocalToWorld;
        var localBefore = wheel.Transform.LocalMatrix;
        wheel.Transform.SetParent(lift.Transform, worldPositionStays);

        Assert.Same(lift.Transform, wheel.Transform.Parent);
        Assert.Equal(new[] { "Wheel" }, lift.Transform.Children.Select(c => c.Name));
        Assert.Empty(car.Transform.Children);
        if (worldPositionStays) Approx.Equal(worldBefore, wheel.Transform.LocalToWorld);
        else Approx.Equal(localBefore, wheel.Transform.LocalMatrix);

        // And off to the root, keeping the world placement again.
        var world = wheel.Transform.LocalToWorld;
        // The second argument is left out, so this also pins its default to keeping the world
        // placement.
        wheel.Transform.SetParent(null);
        Assert.Contains(wheel, _scene.Roots);
        Approx.Equal(world, wheel.Transform.LocalToWorld);
    }

    [Fact]
    public void Rotate_turns_about_the_objects_own_axes()
    {
        var o = _scene.CreateObject("Mirrored");
        o.Transform.LocalEulerAngles = new Vector3(0, 180, 0);
        var before = o.Transform.LocalRotation;
        o.Transform.Rotate(0, 0, 30);
        // With row vectors the left factor acts first, so the 30 degree turn happens in the
        // object's own space, before the old rotation. In the other order it would be a turn about
        // the parent's z axis, which the half turn about y makes the opposite sense.
        var expected = Matrix4x4.CreateFromQuaternion(MathUtil.FromZ(30)) * Matrix4x4.CreateFromQuaternion(before);
        Approx.Equal(expected, o.Transform.LocalMatrix);
    }

    [Fact]
    public void SetParent_refuses_cycles()
    {
        var a = _scene.CreateObject("A");
        var b = _scene.CreateObject("B", a.Transform);
        // A is already the parent of B, so this would close a loop; the next line tries the
        // shortest loop, an object under itself.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(a.Transform));
    }

    [Theory]
    [InlineData("first", "C,A,B")]
    [InlineData("last", "B,C,A")]
    [InlineData("index1", "B,A,C")]
    [InlineData("index99", "B,C,A")]
    public void Sibling_order_is_drawing_order(string move, string expected)
    {
        var stage = new Stage();
        var canvas = stage.Canvas();
        var a = stage.Box("A", canvas);
        stage.Box("B", canvas);
        var c = stage.Box("C", canvas);
        // C is the one moved to the front, because A is there already and moving it would prove
        // nothing.
        var target = move == "first" ? c : a;
        switch (move)
        {
            case "first": target.Transform.SetAsFirstSibling(); break;
            case "last": target.Transform.SetAsLastSibling(); break;
            case "index1": target.Transform.SetSiblingIndex(1); break;
            // An index past the end is clamped: A lands last, at index 2, just as with "last".
            case "index99": target.Transform.SetSiblingIndex(99); break;
        }

        Assert.Equal(expected, string.Join(",", canvas.Transform.Children.Select(t => t.Name)));
        // Child order alone doesn't show what is painted, so the sources of the draw commands are
        // compared too. This needs one command from each box and none from the canvas.
        var drawn = stage.Host.Draw().Commands.Select(cmd => ((Component)cmd.Source!).Name);
        Assert.Equal(expected, string.Join(",", drawn));
        Assert.Equal(expected.Split(',').ToList().IndexOf(target.Name), target.Transform.GetSiblingIndex());
    }

    [Fact]
    public void Root_sibling_order_moves_canvases_of_equal_sorting_order()
    {
        var stage = new Stage();
        var back = stage.Canvas("Back");
        stage.Box("InBack", back, w: 400, h: 400);
        var front = stage.Canvas("Front");
        stage.Box("InFront", front, w: 400, h: 400);
        // Both boxes lie over the centre, so the hit goes to the canvas that comes later among the
        // roots.
        Assert.Equal("InFront", stage.Scene.Events.RaycastObject(Stage.Center)?.Name);

        front.Transform.SetAsFirstSibling();

        Assert.Equal("InBack", stage.Scene.Events.RaycastObject(Stage.Center)?.Name);
        Assert.Equal(new[] { "Front", "Back" }, stage.Scene.Roots.Select(r => r.Name));
    }

    [Fact]
    public void Find_by_slash_path_reaches_inactive_children()
    {
        var car = _scene.CreateObject("Car");
        var body = _scene.CreateObject("Body", car.Transform);
        var wheel = _scene.CreateObject("Wheel", body.Transform);
        body.SetActive(false);

        Assert.Same(wheel, car.Find("Body/Wheel"));
        Assert.Same(body, car.Find("Body"));
        Assert.Same(car, car.Find(""));
        Assert.Null(car.Find("Body/Nut"));
        // A bare name matches direct children only; the wheel is a grandchild and needs the
        // "Body/" in front.
        Assert.Null(car.Find("Wheel"));
        Assert.False(wheel.ActiveInHierarchy);
        Assert.True(wheel.ActiveSelf);
    }

    [Fact]
    public void Scene_Find_sees_only_active_objects()
    {
        // The inactive wrench is created first, so a search that ignored activity would come upon
        // it before the one on the shelf.
        var hidden = _scene.CreateObject("Garage");
        var hiddenWrench = _scene.CreateObject("Wrench", hidden.Transform);
        hidden.SetActive(false);
        var shelf = _scene.CreateObject("Shelf");
        var shelfWrench = _scene.CreateObject("Wrench", shelf.Transform);

        Assert.Same(shelfWrench, _scene.Find("Wrench"));
        Assert.Null(_scene.Find("Garage"));
        Assert.Null(_scene.Find("Garage/Wrench"));
        Assert.Same(shelfWrench, _scene.Find("Shelf/Wrench"));

        shelfWrench.SetActive(false);
        Assert.Null(_scene.Find("Wrench"));
        hidden.SetActive(true);
        Assert.Same(hiddenWrench, _scene.Find("Wrench"));
    }

    [Fact]
    public void A_destroyed_object_is_gone_from_lookups_after_the_frame()
    {
        var stage = new Stage();
        var shelf = stage.Scene.CreateObject("Shelf");
        var wrench = stage.Scene.CreateObject("Wrench", shelf.Transform);
        stage.Scene.Destroy(wrench);

        // Destruction has two stages: the object is at once no longer alive or findable in the
        // scene, while its removal from the tree is checked after Step has run a frame.
        Assert.False(wrench.IsAlive);
        Assert.Null(stage.Scene.Find("Wrench"));
        stage.Host.Step();

        Assert.True(wrench.IsDestroyed);
        // Find on an object also reaches inactive children, so null means that the wrench has left
        // the tree and is not merely switched off.
        Assert.Null(shelf.Find("Wrench"));
        Assert.Empty(shelf.Transform.Children);
    }
}
