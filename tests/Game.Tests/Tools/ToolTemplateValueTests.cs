/*
 * Puts an unusable CarriedScale or ScanOffset into a tool, runs StartUp again and checks that one
 * error names the tool and the field, that the earlier value is back and that the tool can still
 * be carried and sent home.
 */
using System.Numerics;
using TinyGarage.Engine;
using VantorProject;
using Tool = VantorProject.Enumerators.ToolsSecond;

namespace TinyGarage.Game.Tests.Tools;

/// <summary>A carried size or a scan window place that cannot work is a broken template: one line, and the tool still works.</summary>
public class ToolTemplateValueTests
{
    /// <summary>
    /// CarriedScale takes just the first number, so its 0 in second place is filler; ScanOffset
    /// takes both, and the last row spoils y alone.
    /// </summary>
    public static TheoryData<Tool, string, float, float> BadValues => new()
    {
        { Tool.METAL_BRUSH, "CarriedScale", 0, 0 },
        { Tool.WRENCH, "CarriedScale", float.NaN, 0 },
        { Tool.WIRE, "ScanOffset", 500, 0 },
        { Tool.WIRE, "ScanOffset", 0, float.PositiveInfinity },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void A_bad_value_is_logged_once_with_the_tool_and_the_field_and_the_usual_value_is_used(Tool tool, string field, float x, float y)
    {
        var s = SecondStage.Start(Enumerators.Level.CAR_2, 1);
        var button = s.Tool(tool);
        // Saved before the bad value goes in; both are compared afterwards, so the untouched field
        // must also keep its value.
        var (scale, offset) = (button.CarriedScale, button.ScanOffset);
        if (field == "CarriedScale") button.CarriedScale = x;
        else button.ScanOffset = new Vector2(x, y);
        var before = s.Scene().Log.Lines.Count;
        button.StartUp();
        // Debug lines are filtered out, so StartUp may write them without failing the count.
        var line = Assert.Single(s.Scene().Log.Lines.Skip(before), l => l.Level != LogLevel.Debug);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains(button.SceneObject.Path, line.Text);
        Assert.Contains(field, line.Text);
        Assert.Equal(scale, button.CarriedScale);
        Assert.Equal(offset, button.ScanOffset);
        s.Carry(tool, new Vector2(640, 300));
        Assert.True(button.IsInHand, "the tool is carried");
        s.Host.Release();
        s.WaitHome(tool);
    }
}
