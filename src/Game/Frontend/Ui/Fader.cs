using Morvane.Game.Scenes;
using Morvane.Platform.Core;

namespace Morvane.Game.Frontend.Ui;

/// <summary>A panel that shows or hides itself when the scene's wiring asks.</summary>
public sealed class Fader : Script
{
    public static Fader? instance { get => instanceSlot.Value; set => instanceSlot.Value = value; }
    private static readonly EngineLocal<Fader?> instanceSlot = new();

    protected override void OnCreate() => instance = this;

    public void FadeIn() => GameObject.SetActive(true);

    public void FadeOut() => GameObject.SetActive(false);
}
