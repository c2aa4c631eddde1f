using Morvane.Game.Ads;
using Morvane.Game.Frontend.Ui;
using Morvane.Game.State;
using Morvane.Platform.Core;
using static Morvane.Game.Frontend.Ui.UiKit;

namespace Morvane.Game.Frontend.Loading;

/// <summary>The loading screen between the level map and a level: the diorama, a card with the bar, the percentage and a tip.</summary>
public static class LoadingScene
{
    public static void Build(Scene scene)
    {
        ServicesBootstrap.Place(scene.Engine);
        FrontendPieces.Diorama(withMusic: false);
        var canvas = Canvas("LoadingCanvas", 10);
        var screen = FrontendPieces.LoadingCard(canvas, "loadobj", "", out var fill, out var percent, out var tip);
        tip.Say("loading.tip", scene.Engine.Input.Bindings.KeyOf(Platform.Input.GameAction.Run));
        var loader = canvas.GameObject.AddComponent<loadingscene>();
        loader.loadobj = screen.GameObject;
        loader.loadingBarFiller = fill.GameObject;
        loader.textPercentage = percent;
        loader.levelName = SceneNames.Gameplay;
    }
}
