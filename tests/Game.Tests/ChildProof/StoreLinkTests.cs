/*
 * Checks the store star on the main menu by setting the static GameSettings.StoreUrl, building a
 * garage and pressing the star with simulated input. The results are read from the HoldToOpen
 * component and from the scene's list of opened URLs, so no browser is involved. Because the
 * address is shared static state, each test sets it through WithAddress, and Dispose puts the
 * earlier value back.
 */
using TinyGarage.Engine;
using TinyGarage.Game.Tests.Level;
using VantorProject;

namespace TinyGarage.Game.Tests.ChildProof;

/// <summary>The star that leads to the store is for a parent: hidden without an address, and opened only by a long hold.</summary>
public sealed class StoreLinkTests : IDisposable
{
    private const string Star = "Canvas/MainMenu/Button_Rat/Button_Rat";
    private const string Address = "https://store.example/tiny-garage";
    /// <summary>
    /// xUnit makes a new instance for each test case, so this is read before the test body changes
    /// the address.
    /// </summary>
    private readonly string _built = GameSettings.StoreUrl;

    public void Dispose() => GameSettings.StoreUrl = _built;

    private static Garage WithAddress(string address)
    {
        // Set before the garage is built, so that the menu starts up with this address.
        GameSettings.StoreUrl = address;
        return new Garage();
    }

    private static HoldToOpen Hold(Garage g) => g.Object(Star).GetComponent<HoldToOpen>()!;

    /// <summary>
    /// The second row has a host and a path, so its scheme is what makes it unusable. Play is
    /// checked too, to show that the menu itself is up and just the star is missing.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("ftp://store.example/tiny-garage")]
    public void Without_a_usable_store_address_the_star_is_not_shown(string address)
    {
        var g = WithAddress(address);
        Assert.False(g.Object("Canvas/MainMenu/Button_Rat").ActiveSelf);
        Assert.True(g.Object("Canvas/MainMenu/Button_Play").ActiveInHierarchy);
    }

    [Fact]
    public void A_tap_on_the_star_only_wiggles_it()
    {
        var g = WithAddress(Address);
        g.Host.Tap(Star);
        Assert.True(Hold(g).Wiggling);
        g.Host.Run(1.0);

        Assert.False(Hold(g).Wiggling);
        // The wiggle has to end on the exact starting rotation, or repeated taps could leave the
        // star tilted.
        Assert.Equal(System.Numerics.Quaternion.Identity, g.Object(Star).Transform.LocalRotation);
        Assert.Empty(g.Scene.Application.OpenedUrls);
        Assert.Equal(Enumerators.AppState.MAIN, g.State);
    }

    [Fact]
    public void Holding_the_star_fills_the_ring_and_opens_the_store_after_two_seconds()
    {
        var g = WithAddress(Address);
        g.Host.PressAt(g.Host.CenterOf(Star));
        g.Host.Run(1.0);
        // One second is half of the two-second hold, so about half the ring is lit; the range
        // allows for a frame either way. At 1.9 seconds 11 segments are lit and nothing has opened
        // yet.
        Assert.InRange(Hold(g).LitSegments, 5, 6);
        g.Host.Run(0.9);
        Assert.Empty(g.Scene.Application.OpenedUrls);
        Assert.Equal(11, Hold(g).LitSegments);

        // Takes the hold to 2.1 seconds. The store opens while the finger is still down, not on
        // release.
        g.Host.Run(0.2);

        Assert.Equal(new[] { Address }, g.Scene.Application.OpenedUrls);
        Assert.Equal(0, Hold(g).LitSegments);
        Assert.Equal(1, g.SoundObjects(Enumerators.SoundCode.CLICK_1));
        // Neither letting go nor the three seconds after it may open the store a second time.
        g.Host.Release();
        g.Host.Run(3.0);
        Assert.Single(g.Scene.Application.OpenedUrls);
    }

    [Fact]
    public void Sliding_off_the_star_lets_go_of_the_hold()
    {
        var g = WithAddress(Address);
        g.Host.PressAt(g.Host.CenterOf(Star));
        g.Host.Run(1.0);
        // The finger stays down but leaves the star. The hold would total three seconds if time
        // off the star still counted, well past the two it needs.
        g.Host.MoveTo(new Vector2(640, 360));
        g.Host.Run(2.0);
        g.Host.Release();

        Assert.Empty(g.Scene.Application.OpenedUrls);
        Assert.Equal(0, Hold(g).LitSegments);
    }
}
