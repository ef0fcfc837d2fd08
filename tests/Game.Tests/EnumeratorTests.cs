using VantorProject;

namespace TinyGarage.Game.Tests;

/// <summary>
/// The enumerations index content: each sound code plays a clip of its own, each car level has its templates, each page
/// a state shows has its object. Checked against what the game loads, not against a copy of the source.
/// </summary>
public class EnumeratorTests
{
    private static IEnumerable<T> Real<T>(params T[] except) where T : struct, Enum =>
        Enumerators.All<T>().Where(v => !except.Contains(v));

    [Fact]
    public void Every_sound_code_plays_the_clip_named_after_it()
    {
        var run = GameRun.Start();
        var wrong = new List<string>();
        foreach (var code in Real(Enumerators.SoundCode.NONE))
        {
            run.Sound.PlaySound(code, false, 1f);
            var played = run.Sound.Container.Children.Last(c => c.Name == Enumerators.Name(code)).SceneObject.GetComponent<TinyGarage.Engine.AudioSource>()!;
            var clip = played.Clip?.Name ?? "(none)";
            if (clip != $"{(int)code:00}_{Enumerators.Name(code)}" || played.Clip!.Length <= 0) wrong.Add($"{code} plays {clip}");
        }
        Assert.Equal("", string.Join("; ", wrong));
    }

    [Fact]
    public void Every_car_level_has_its_car_and_its_animated_car()
    {
        var missing = Real<Enumerators.Level>()
            .SelectMany(l => new[] { "Object/Car/" + Enumerators.Name(l), "Object/Car_Animation/" + Enumerators.Name(l) })
            .Where(path => !Content.HasTemplate(path));
        Assert.Equal("", string.Join(", ", missing));
    }

    [Fact]
    public void Every_page_a_state_can_show_is_built_at_start()
    {
        var run = GameRun.Start();
        var missing = Real(Enumerators.Page.NONE, Enumerators.Page.LOADING_PAGE).Where(p => !run.Ui.Elements.ContainsKey(p));
        Assert.Equal("", string.Join(", ", missing));
    }

    [Fact]
    public void Members_with_the_same_name_in_different_enumerations_keep_their_own_text()
    {
        Assert.Equal("NONE", Enumerators.Name(Enumerators.Tools.NONE));
        Assert.Equal("NONE", Enumerators.Name(Enumerators.SoundCode.NONE));
        Assert.Equal("START", Enumerators.Name(Enumerators.StateRepair.START));
        Assert.Equal("START", Enumerators.Name(Enumerators.AnimationCar.START));
    }
}
