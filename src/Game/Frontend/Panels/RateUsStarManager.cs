using System.Collections;
using Morvane.Game.Frontend.Promotion;
using Morvane.Game.State;
using Morvane.Platform.Core;
using Morvane.Platform.Device;
using Morvane.Platform.UI;

namespace Morvane.Game.Frontend.Panels;

/// <summary>The star rating of the rate-us dialog: enough stars lead to the store, fewer to an e-mail.</summary>
public sealed class RateUsStarManager : Script
{
    public float numberOfStarsToAcceptReview = 2.5f;
    public GameObject[] stars = Array.Empty<GameObject>();
    public GameObject buttonRateUs = null!;
    public GameObject buttonWriteUs = null!;
    public string mailto = "";
    public string subject = "";
    public string body = "";
    /// <summary>The texts' keys: when set, the mail is written in the language in force as it is sent.</summary>
    public string? subjectKey, bodyKey;

    protected override void OnCreate()
    {
        for (int i = 1; i < stars.Length; i++) SetLit(stars[i], false);
        buttonWriteUs.SetActive(false);
    }

    private static void SetLit(GameObject star, bool lit)
    {
        var img = star.GetComponent<Image>();
        if (img != null) img.Color = img.Color.WithAlpha(lit ? 1f : 0f);
    }

    public void OnClicked(int num)
    {
        int n = num + 1;
        for (int i = 0; i < stars.Length; i++) SetLit(stars[i], i <= num);
        buttonRateUs.SetActive(numberOfStarsToAcceptReview <= n);
        buttonWriteUs.SetActive(n < numberOfStarsToAcceptReview);
    }

    public void Rateus() => StoreLinks.Open(Engine, StoreLinks.AppPage(ids.PACKAGE_NAME));

    /// <summary>Opens the feedback mail. Subject and body are percent-escaped so the mail app receives exactly these texts.</summary>
    public void SendEmail()
    {
        var words = Engine.Ui.Words;
        if (subjectKey != null) subject = words[subjectKey];
        if (bodyKey != null) body = words[bodyKey];
        string url = "mailto:" + mailto + "?subject=" + Uri.EscapeDataString(subject) + "&body=" + Uri.EscapeDataString(body);
        Engine.Log.Info("url to open : " + url);
        Engine.Service<IDevice>().OpenAddress(url);
    }

    public void test() => StartSequence(StarAnimation());

    private IEnumerator StarAnimation()
    {
        for (int i = 0; i < stars.Length; i++)
        {
            OnClicked(i);
            yield return Wait.Seconds(0.3f);
        }
        yield return Wait.Seconds(1f);
        StartSequence(DarkenTail());
    }

    private IEnumerator DarkenTail()
    {
        for (int i = 4; i < stars.Length; i++)
        {
            SetLit(stars[i], false);
            yield return Wait.Seconds(0.7f);
        }
    }

    public void Play_ButtonClickSound() { }
}
