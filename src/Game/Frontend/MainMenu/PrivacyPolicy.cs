using Morvane.Game.State;
using Morvane.Platform.Core;
using Morvane.Platform.Device;
using Morvane.Platform.Settings;

namespace Morvane.Game.Frontend.MainMenu;

/// <summary>The privacy question of the first launch; once accepted, the loading bar starts at once on later launches.</summary>
public sealed class PrivacyPolicy : Script
{
    public GameObject loadingobj = null!;
    public GameObject LoadingCanvas = null!;

    protected override void OnCreate()
    {
        if (Engine.Service<SettingsStore>().GetInt(SettingsKeys.PrivacyPolicy) == 1) MoveOn();
    }

    public void AcceptPolicy()
    {
        Engine.Service<SettingsStore>().SetInt(SettingsKeys.PrivacyPolicy, 1);
        MoveOn();
    }

    public void Exit() => Engine.Service<IDevice>().Quit();

    public void Play_ButtonClickSound() { }

    private void MoveOn()
    {
        loadingobj.SetActive(true);
        LoadingCanvas.SetActive(true);
        GameObject.SetActive(false);
    }
}
