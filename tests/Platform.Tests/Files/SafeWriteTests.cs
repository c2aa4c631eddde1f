using Morvane.Platform.Core;
using Morvane.Platform.Hosting;
using Morvane.Platform.Input;
using Morvane.Platform.Services;
using Morvane.Platform.Tests.Settings;

namespace Morvane.Platform.Tests.Files;

/// <summary>
/// Every file the game writes, with a link or a FIFO planted at its name (or its temporary name): nothing is written
/// through the link, nothing waits on the FIFO, and the game's own data still lands.
/// </summary>
public class SafeWriteTests
{
    private static HeadlessHost Host(string dir) =>
        new(new HostOptions { AppName = "Morvane", DataDir = dir, ConsentRegion = ConsentRegion.Eea, Scenes = r => r.Add("Empty", _ => { }) },
            s => s with { Analytics = AnalyticsSink.JsonlFile, RemembersConsent = true });

    /// <summary>The player answers the consent form with its own key.</summary>
    private static void AnswerConsent(HeadlessHost host)
    {
        using (host.Engine.Enter())
            ConsentInformation.Current.Update(new ConsentRequestParameters(), _ => ConsentForm.Load((form, _) => form?.Show(_ => { })));
        Assert.True(host.RunUntil(() => host.Ads.IsShowingFullScreen, 5f), "the consent form never came up");
        host.Press(Key.Y);
        host.Step();
        host.Release(Key.Y);
        host.Step(2);
        Assert.False(host.Ads.IsShowingFullScreen);
    }

    public static TheoryData<string, bool, bool> Hazards()
    {
        var data = new TheoryData<string, bool, bool>();
        // name, planted before the start (else while the game runs), a FIFO (else a link to a file elsewhere)
        foreach (var (name, early) in new[]
                 {
                     ("consent.txt.tmp", false), ("consent.txt", false), ("analytics.jsonl", true), ("morvane.log", true),
                     ("settings.dat.tmp", false), ("settings.dat.bak.tmp", false), ("settings.dat.journal.tmp", false),
                     ("settings.dat.bak.journal.tmp", false),
                 })
            foreach (bool fifo in new[] { false, true })
                data.Add(name, early, fifo);
        return data;
    }

    [Theory]
    [MemberData(nameof(Hazards))]
    public void Nothing_the_game_writes_follows_a_link_or_waits_on_a_fifo(string name, bool early, bool fifo)
    {
        using var dir = new TempFolder();
        using var outside = new TempFolder();
        string victim = Path.Combine(outside.Path, "victim.txt");
        File.WriteAllText(victim, "keep me");
        string hazard = Path.Combine(dir.Path, name);
        void Plant()
        {
            if (fifo) DataFolderTests.MakeFifo(hazard);
            else File.CreateSymbolicLink(hazard, victim);
        }
        using (var first = Host(dir.Path)) first.Settings.SetInt("coins", 1);
        if (File.Exists(hazard)) File.Delete(hazard);
        if (early) Plant();

        var host = DataFolderTests.WithoutHanging(() => Host(dir.Path));
        host.Start("Empty");
        if (!early) Plant();
        DataFolderTests.WithoutHanging(() =>
        {
            host.Log.Info("second session");
            AnswerConsent(host);
            host.Settings.SetInt("coins", 2);
            host.Settings.SetString("big", new string('z', 70_000));   // past the journal: a whole save
            using (host.Engine.Enter()) EventAnalytics.Current.LogEvent("level_start");
            host.Step(2);
            host.Dispose();
            return 0;
        });

        Assert.Equal("keep me", File.ReadAllText(victim));
        Assert.Equal("Accepted", File.ReadAllText(Path.Combine(dir.Path, "consent.txt")).Trim());
        Assert.Contains("level_start", File.ReadAllText(Path.Combine(dir.Path, "analytics.jsonl")));
        Assert.Contains("second session", File.ReadAllText(Path.Combine(dir.Path, "morvane.log")));
        using var again = Host(dir.Path);
        Assert.Equal((2, 70_000), (again.Settings.GetInt("coins"), again.Settings.GetString("big").Length));
        Assert.Equal(ConsentChoice.Accepted, again.Ads.Consent.Choice);
    }
}
