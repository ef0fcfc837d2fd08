/*
 * Loads the car and popup templates through the game's own resource store and inspects the
 * pictures and children they arrive with. The sticker test runs once per car and compares sticker
 * and body alpha at the same pixel index; the picker test compares the disc pictures with one
 * another and counts the choices in the three popups. No game is started: each test puts the
 * templates into a bare scene.
 */
using TinyGarage.Engine;
using TinyGarage.Game.Tests.Level;
using VantorProject;
using Xunit;

namespace TinyGarage.Game.Tests.Design;

/// <summary>The design stage's pictures as the game loads them: stickers that fit their body, ten different discs.</summary>
public class DesignArtTests
{
    /// <summary>
    /// Built on first use and shared by all the test cases, so the store is not set up again for
    /// each car.
    /// </summary>
    private static readonly Lazy<ResourceStore> Store = new(() => GameComponents.CreateStore(Garage.ResourcesRoot));

    public static TheoryData<Enumerators.Level> Cars => new(Enumerators.All<Enumerators.Level>());

    [Theory]
    [MemberData(nameof(Cars))]
    public void Every_sticker_lies_on_its_car_body_pixel_for_pixel(Enumerators.Level level)
    {
        var scene = new Scene(Store.Value);
        var car = scene.Instantiate(Store.Value.LoadTemplate("Object/Car/" + Enumerators.Name(level))!);
        var body = car.Find("ThirdRepair/Back")!.GetComponent<Image>()!.Sprite!.Texture.GetPixels();
        for (var k = 1; k <= 6; k++)
        {
            var image = car.Find($"ThirdRepair/Mask/Mask_Sticker/Stiker_{k}")!.GetComponent<Image>()!;
            Assert.False(image.Enabled, "the sticker pictures are never shown themselves");
            var sticker = image.Sprite!.Texture.GetPixels();
            // Equal lengths are needed before the loop, which uses one index for both pictures.
            Assert.Equal(body.Length, sticker.Length);
            int shape = 0, onBody = 0;
            for (var i = 0; i < sticker.Length; i++)
            {
                // Faint edge pixels do not count as shape: alpha 127 is skipped, 128 is counted.
                // The body must be fully opaque at that pixel to count as a match.
                if (sticker[i].A < 128) continue;
                shape++;
                if (body[i].A == 255) onBody++;
            }
            // Without this minimum an empty sticker would pass the next check, since 0 >= 0 holds.
            Assert.True(shape > 400, $"sticker {k} of {level} has almost no shape ({shape} pixels)");
            // A rubbed sticker shows only where the body is; nearly all of its shape must be there.
            Assert.True(onBody >= shape * 0.98, $"sticker {k} of {level}: {shape - onBody} of {shape} pixels hang off the body");
        }
    }

    [Fact]
    public void The_disc_picker_offers_ten_different_discs_and_the_colour_picker_ten_pots()
    {
        var scene = new Scene(Store.Value);
        // The popup has an inner object of the same name, and the buttons are that object's
        // children.
        var discs = scene.Instantiate(Store.Value.LoadTemplate("UI/Popup/Disc_Popup")!).Find("Disc_Popup")!;
        var pictures = discs.Transform.Children.Select(c => c.SceneObject.GetComponent<Image>()!.Sprite!.Texture.GetPixels()).ToList();
        Assert.Equal(10, pictures.Count);
        // Compares each pair once, 45 pairs for ten discs. One differing pixel is enough to pass,
        // so this catches copies, not near likenesses.
        for (var a = 0; a < pictures.Count; a++)
            for (var b = a + 1; b < pictures.Count; b++)
                Assert.False(pictures[a].AsSpan().SequenceEqual(pictures[b]), $"discs {a + 1} and {b + 1} look the same");
        var pots = scene.Instantiate(Store.Value.LoadTemplate("UI/Popup/Colors_Popup")!).Find("Colors_Popup")!;
        Assert.Equal(10, pots.Transform.ChildCount);
        // Counting children alone would let a plain picture pass as a pot, so each must also carry
        // a Button.
        Assert.All(pots.Transform.Children, c => Assert.NotNull(c.SceneObject.GetComponent<Button>()));
        var stickers = scene.Instantiate(Store.Value.LoadTemplate("UI/Popup/Sticker_Popup")!).Find("Sticker_Popup")!;
        Assert.Equal(6, stickers.Transform.ChildCount);
    }
}
