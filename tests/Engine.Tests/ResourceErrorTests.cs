/*
 * Builds small JSON templates in a temporary content folder and checks how their faults are
 * reported. Faults in the template's own data, such as an unknown ease or an enumeration number
 * out of range, must throw a ResourceException from Instantiate, which BuildError catches and
 * returns. A sprite or sound that cannot be found must only be logged, and the object is still
 * created.
 */
namespace TinyGarage.Engine.Tests;

/// <summary>What kind of fault a template has is told by the error's type, and its message names the file and line.</summary>
public sealed class ResourceErrorTests : IDisposable
{
    private readonly ContentFolder _content = new();

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// Returns what Instantiate throws, or null if the build succeeds. Loading happens outside the
    /// recorder, so a template that cannot even be loaded fails the test instead of counting as a
    /// build error.
    /// </summary>
    private Exception? BuildError(string json)
    {
        _content.Write("Thing.json", json);
        var stage = new Stage(resources: _content.Store());
        var t = stage.Scene.Resources.LoadTemplate("Thing")!;
        return Record.Exception(() => stage.Scene.Instantiate(t, stage.Canvas().Transform));
    }

    private static string Clip(string track) => $$"""
        {
          "name": "Thing",
          "components": [
            { "type": "Animator", "States": [ { "Name": "Idle", "Clip": "idle" } ],
              "Clips": { "idle": { "Length": 1, "Tracks": [
                {{track}}
              ] } } }
          ]
        }
        """;

    [Theory]
    [InlineData("""{ "Property": "rot", "Ease": "bounce", "Keys": [[0, 0]] }""", "unknown ease \"bounce\"")]
    [InlineData("""{ "Property": "wobble", "Keys": [[0, 0]] }""", "unknown animated property \"wobble\"")]
    public void An_unknown_ease_or_property_is_an_error_naming_the_file_and_line(string track, string problem)
    {
        var e = Assert.IsType<ResourceException>(BuildError(Clip(track)));
        Assert.Equal("Resources/Thing.json", e.File);
        Assert.Equal("line 6", e.Place);
        Assert.StartsWith(problem, e.Problem);
    }

    [Fact]
    public void A_known_ease_and_property_build()
    {
        Assert.Null(BuildError(Clip("""{ "Property": "posY", "Ease": "smooth", "Keys": [[0, 0], [1, 10]] }""")));
    }

    [Fact]
    public void An_enumeration_number_outside_its_members_is_an_error()
    {
        // Mode 7 is a well-formed number, so only a check against the enumeration's members can
        // reject it; the message must name the enumeration.
        var e = Assert.IsType<ResourceException>(BuildError("""{ "name": "Thing", "components": [ { "type": "Probe", "mode": 7 } ] }"""));
        Assert.Contains("RenderMode", e.Problem);
    }

    [Theory]
    [InlineData("""{ "type": "Image", "sprite": "Sprites/Nowhere" }""", "sprite", "Sprites/Nowhere")]
    [InlineData("""{ "type": "AudioSource", "Clip": "Sounds/Nowhere" }""", "sound", "Sounds/Nowhere")]
    public void A_missing_resource_has_its_own_type_and_leaves_the_instance_usable(string component, string kind, string path)
    {
        _content.Write("Thing.json", $$"""{ "name": "Thing", "components": [ {{component}} ] }""");
        var stage = new Stage(resources: _content.Store());
        var thing = stage.Scene.Instantiate(stage.Scene.Resources.LoadTemplate("Thing")!, stage.Canvas().Transform);
        Assert.NotNull(thing);
        var missing = new MissingResourceException("Resources/Thing.json", "line 1", kind, path);
        Assert.Contains(stage.Scene.Log.Lines, l => l.Level == LogLevel.Error && l.Text == missing.Message);
    }
}
