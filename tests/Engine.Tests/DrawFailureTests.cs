/*
 * Makes one component throw on each draw and checks that the frame still yields the graphics
 * around it. Three draws run with FailOnError off, and the scene's log and error list then show
 * how the repeated failure was recorded.
 */
namespace TinyGarage.Engine.Tests;

/// <summary>A graphic whose drawing always fails.</summary>
internal sealed class BrokenGraphic : Graphic
{
    internal override void Emit(DrawContext ctx) => throw new InvalidOperationException("cannot draw");
}

public sealed class DrawFailureTests
{
    [Fact]
    public void A_component_that_throws_while_drawing_is_skipped_and_logged_once_and_the_rest_is_drawn()
    {
        var stage = new Stage();
        var canvas = stage.Canvas();
        stage.Box("Before", canvas);
        var broken = stage.Box("Broken", canvas, image: false);
        broken.AddComponent<BrokenGraphic>();
        stage.Box("After", canvas);
        stage.Host.FailOnError = false;

        for (var i = 0; i < 3; i++)
        {
            var names = stage.Host.Draw().Commands.Select(c => ((Component)c.Source!).Name).ToList();
            Assert.Equal(new[] { "Before", "After" }, names);
        }

        // The same failure is logged just once, but Errors grows with each frame, so three draws
        // give one line and three entries.
        var logged = stage.Scene.Log.Lines.Where(l => l.Level == LogLevel.Error && l.Text.Contains("cannot draw")).ToList();
        Assert.Single(logged);
        Assert.Contains("BrokenGraphic on Canvas/Broken", logged[0].Text);
        Assert.Equal(3, stage.Scene.Errors.Count);
    }
}
