/*
 * Checks how PointerRouter shares one pointer between an overlay and the game. Each test feeds
 * positions and button states through router.Update, then looks at what the game sees in
 * InputState and which overlay buttons were reported in the pressed list.
 */
using System.Numerics;
using Morvane.Platform.Input;
using Morvane.Platform.Raylib;
using Morvane.Platform.Services;
using Morvane.Platform.UI;

namespace Morvane.Window.Tests;

public class PointerRouterTests
{
    private readonly InputState input = new();
    private readonly OverlayLayer layer = new();
    private readonly PointerRouter router = new();
    private readonly List<string> pressed = new();

    /// <summary>
    /// OnButton lies on the close button, OnPanel on the overlay but clear of that button, and
    /// OnGame outside the overlay.
    /// </summary>
    private static readonly Vector2 OnButton = new(110, 110), OnPanel = new(150, 180), OnGame = new(900, 500);

    public PointerRouterTests()
    {
        var ad = new Overlay(OverlayKind.MediumRectangle, "ad") { Rect = new RectF(100, 100, 200, 200) };
        ad.Buttons.Add(new OverlayButton("close", "×") { Rect = new RectF(100, 100, 30, 30) });
        // The callback receives the id of the pressed button, so a click on it adds "close". xUnit
        // builds a new instance for each test, so the list starts empty.
        layer.Show(ad, pressed.Add);
    }

    private (bool Pressed, bool Released, Vector2 Pointer) Frame(Vector2 at, bool down)
    {
        router.Update(input, layer, at, down);
        // The values are copied before EndFrame, because a press or release belongs to the frame
        // that is about to end.
        var seen = (input.PointerPressed, input.PointerReleased, input.Pointer);
        input.EndFrame();
        return seen;
    }

    [Fact]
    public void AClickOnAnOverlayButtonPressesItAndTheGameSeesNothing()
    {
        var down = Frame(OnButton, true);
        var up = Frame(OnButton, false);
        Assert.Equal(["close"], pressed);
        Assert.False(down.Pressed || up.Released);
        // Hiding the press is not enough: the position is moved away too, so nothing in the game
        // under the overlay looks hovered.
        Assert.Equal(PointerRouter.Nowhere, down.Pointer);
        Assert.False(input.PointerDown);
    }

    [Fact]
    public void AClickOnTheOverlayPanelIsSwallowed()
    {
        Frame(OnPanel, true);
        var up = Frame(OnPanel, false);
        Assert.Empty(pressed);
        Assert.False(up.Released);
    }

    [Fact]
    public void AClickOnTheGameReachesTheGameWherePressed()
    {
        var down = Frame(OnGame, true);
        var up = Frame(OnGame, false);
        Assert.True(down.Pressed && up.Released);
        Assert.Equal(OnGame, up.Pointer);
        Assert.Empty(pressed);
    }

    [Fact]
    public void AGamePressReleasedOverAnOverlayButtonGoesToTheOverlayAndEndsOffCanvas()
    {
        Frame(OnGame, true);
        // The overlay button acts on the release, even though the press began on the game.
        var up = Frame(OnButton, false);
        Assert.Equal(["close"], pressed);
        Assert.True(up.Released);                      // the game's press ends …
        Assert.Equal(PointerRouter.Nowhere, up.Pointer); // … where no game button can take it
    }

    [Fact]
    public void WithNoOverlayServiceTheGameGetsEverything()
    {
        // The same point that belongs to the overlay in the other tests reaches the game unchanged
        // when no layer is passed.
        router.Update(input, null, OnButton, true);
        Assert.True(input.PointerPressed);
        Assert.Equal(OnButton, input.Pointer);
    }
}
