/*
 * Checks analytics from the call to the stored event, in memory and on disk. The first tests use a
 * headless host, log through the event SDK and the engine service, step the host and read one
 * shared event list or await a task. The writer test feeds JsonlAnalyticsWriter directly, and the
 * last test builds an engine with the file sink. In both file tests disposal has to come before
 * reading, since that is when the queued lines are sure to be on disk. Each of them works in its
 * own temporary folder and deletes it at the end.
 */
using System.Text.Json;
using Morvane.Platform.Device;
using Morvane.Platform.Hosting;
using Morvane.Platform.Services;
using Morvane.Platform.Tests.Core;

namespace Morvane.Platform.Tests.Services;

public class AnalyticsTests
{
    [Fact]
    public void Both_channels_are_recorded_in_one_order_with_typed_parameters()
    {
        using var host = TestHost.Started(_ => { });
        var sdk = EventAnalytics.Current;
        var engineService = EngineAnalytics.Current;

        // Sent before either channel has started: kept, not dropped.
        engineService.CustomData("Button_Pressed", new Dictionary<string, object> { ["buttonName"] = "Play_Button" });
        // This call goes to the other channel between two engine-service calls, so a list grouped
        // by channel would fail the order check below.
        sdk.LogEvent("Human_Mode_LevelStart1");
        // 4,000,000,000 is above int.MaxValue (2,147,483,647), so the later check passes only if
        // the value is kept in 64 bits. The 0.25 must come back as a Real, not as text or a
        // rounded integer.
        sdk.LogEvent(AnalyticsNames.EventAdImpression,
            new AnalyticsParameter(AnalyticsNames.ParameterAdPlatform, "admob"),
            new AnalyticsParameter(AnalyticsNames.ParameterValue, 4_000_000_000L),
            new AnalyticsParameter("ratio", 0.25));
        engineService.CustomData("Human_Mode_Level", new Dictionary<string, object> { ["Start"] = 1, ["bad"] = new object() });
        host.Step();

        var events = host.Analytics.Events;
        Assert.Equal(new[] { "Button_Pressed", "Human_Mode_LevelStart1", "ad_impression", "Human_Mode_Level" }, events.Select(e => e.Name));
        Assert.Equal(new[] { AnalyticsChannel.EngineService, AnalyticsChannel.EventSdk, AnalyticsChannel.EventSdk, AnalyticsChannel.EngineService },
            events.Select(e => e.Channel));
        Assert.Equal("Play_Button", events[0]["buttonName"]!.Value.Text);
        // An event logged without parameters has an empty list, not null, so readers can enumerate
        // it without a check.
        Assert.Empty(events[1].Parameters);
        Assert.Equal(new[] { "ad_platform", "value", "ratio" }, events[2].Parameters.Select(p => p.Name));
        Assert.Equal(4_000_000_000L, events[2]["value"]!.Value.Integer);
        Assert.Equal(AnalyticsValueKind.Real, events[2]["ratio"]!.Value.Kind);
        Assert.Equal(1, events[3]["Start"]!.Value.Integer);
        Assert.Null(events[3]["bad"]);   // an unsupported value is left out, and said so
        Assert.True(host.Log.Contains("'bad'"));
    }

    [Theory]
    [InlineData(DependencyStatus.Available)]
    [InlineData(DependencyStatus.UnavailableUpdaterequired)]
    public async Task Dependency_check_completes_on_a_worker_with_the_devices_status(DependencyStatus status)
    {
        using var host = TestHost.Started(_ => { });
        host.Analytics.DependencyStatus = status;
        // The test's thread id is taken before any await, because the code after an await may
        // resume on another thread. The -1 is replaced when the continuation runs.
        int mainThread = Environment.CurrentManagedThreadId, worker = -1;
        var task = EventAnalytics.Current.CheckAndFixDependenciesAsync();
        // The continuation records the thread it runs on and passes the status through. Awaiting
        // it later therefore gives the result and also guarantees that worker has been written
        // before the comparison.
        var seen = task.ContinueWith(t => { worker = Environment.CurrentManagedThreadId; return t.Result; });
        host.Step(2);
        Assert.True(task.IsCompleted);   // headless hosts settle worker completions by the next frame
        Assert.Equal(status, await seen);
        Assert.NotEqual(mainThread, worker);
        // Reading the property twice must give the same object, so callers may hold on to it or
        // fetch it again.
        Assert.Same(EventAnalytics.Current.DefaultInstance, EventAnalytics.Current.DefaultInstance);
    }

    [Fact]
    public async Task Engine_service_consent_check_fails_with_its_own_error()
    {
        using var host = TestHost.Started(_ => { });
        var service = EngineAnalytics.Current;
        await service.InitializeAsync();
        Assert.True(service.IsInitialized);
        Assert.Empty(await service.CheckForRequiredConsentsAsync());
        // Set only after a check has succeeded, so the same initialised service first returns an
        // empty list and then throws. The text set here must arrive unchanged as the exception
        // message.
        host.Analytics.ConsentCheckFailure = "consent service unreachable";
        var ex = await Assert.ThrowsAsync<ConsentCheckException>(() => service.CheckForRequiredConsentsAsync());
        Assert.Equal("consent service unreachable", ex.Message);
    }

    [Fact]
    public void Writer_appends_one_valid_json_line_per_event_with_texts_escaped_in_order()
    {
        // The random folder name keeps parallel runs apart. The test does not create the folder,
        // so the writer has to.
        var dir = Path.Combine(Path.GetTempPath(), "morvane-tests", Guid.NewGuid().ToString("N"));
        var path = Path.Combine(dir, "analytics.jsonl");
        // Each text is used as event name and as parameter value, so both places must escape it.
        // ReadAllLines splits at raw \r and \n, so an unescaped break in the second text would add
        // lines and shift all later indexes.
        string[] nasty = { "quote \" and \\ backslash", "line\nbreak\r\t", "ctrl \u0001 nul \0", "ünï 日本 😀", "</script>" };
        var at = new DateTime(2026, 12, 23, 10, 0, 0, DateTimeKind.Utc);
        using (var writer = new JsonlAnalyticsWriter(path))
        {
            foreach (var text in nasty)
                writer.Enqueue(new AnalyticsEvent(AnalyticsChannel.EventSdk, text, new[] { new AnalyticsParameter("t", text) }, at));
            // long.MinValue would lose digits or overflow in a narrower type. JSON has no NaN
            // literal, so that parameter is expected as null and the line stays parseable.
            writer.Enqueue(new AnalyticsEvent(AnalyticsChannel.EngineService, "numbers",
                new[] { new AnalyticsParameter("big", long.MinValue), new AnalyticsParameter("nan", double.NaN), new AnalyticsParameter("x", 1.5) }, at));
            // A long run of small events leaves a backlog likely to be still queued when the
            // writer is disposed.
            for (int i = 0; i < 2000; i++)
                writer.Enqueue(new AnalyticsEvent(AnalyticsChannel.EventSdk, "n" + i, Array.Empty<AnalyticsParameter>(), at));
        }   // dispose drains the queue

        var lines = File.ReadAllLines(path);
        // 5 awkward texts, 1 numbers event and 2000 small ones make 2006 lines: nothing lost and
        // nothing split.
        Assert.Equal(nasty.Length + 1 + 2000, lines.Length);
        for (int i = 0; i < nasty.Length; i++)
        {
            using var doc = JsonDocument.Parse(lines[i]);
            var root = doc.RootElement;
            Assert.Equal(nasty[i], root.GetProperty("name").GetString());
            Assert.Equal(nasty[i], root.GetProperty("params")[0].GetProperty("value").GetString());
            Assert.Equal("event_sdk", root.GetProperty("channel").GetString());
            // The parsed time may come back as local or UTC depending on how its offset was
            // written, so it is brought to UTC before comparing.
            Assert.Equal(at, root.GetProperty("time").GetDateTime().ToUniversalTime());
        }
        // The numbers event was queued right after the awkward texts, so its line index equals
        // their count, 5.
        using (var doc = JsonDocument.Parse(lines[nasty.Length]))
        {
            var p = doc.RootElement.GetProperty("params");
            Assert.Equal(long.MinValue, p[0].GetProperty("value").GetInt64());
            Assert.Equal(JsonValueKind.Null, p[1].GetProperty("value").ValueKind);
            Assert.Equal(1.5, p[2].GetProperty("value").GetDouble());
        }
        // The events run from n0 to n1999, so the last line must be n1999. The exact ending also
        // fixes params as the last property and [] as the form of an empty list.
        Assert.EndsWith("\"n1999\",\"params\":[]}", lines[^1]);
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void The_file_sink_writes_the_file_in_the_data_folder_and_flushes_it_when_the_engine_goes()
    {
        var dir = Path.Combine(Path.GetTempPath(), "morvane-tests", Guid.NewGuid().ToString("N"));
        var options = new HostOptions { DataDir = dir, Scenes = r => r.Add("Empty", _ => { }) };
        // The engine is built directly with the JSONL sink, and is disposed by hand halfway
        // through so that the file can be read within the test.
        var engine = HostCore.CreateEngine(options, new HostServices
        {
            Device = (e, toasts) => new RecordingDevice(e, toasts),
            Analytics = AnalyticsSink.JsonlFile,
        });
        var hub = engine.Service<AnalyticsHub>();
        engine.Service<EventAnalytics>().LogEvent("first");
        engine.Service<EngineAnalytics>().CustomData("second", new Dictionary<string, object> { ["k"] = "v" });
        Assert.Empty(hub.Events);   // the file sink keeps nothing in memory
        // Both events are still only promised to the file here; disposing the engine flushes them,
        // so the read must come after it.
        engine.Dispose();

        var lines = File.ReadAllLines(Path.Combine(dir, "analytics.jsonl"));
        Assert.Equal(2, lines.Length);
        Assert.Equal("engine_service", JsonDocument.Parse(lines[1]).RootElement.GetProperty("channel").GetString());
        Directory.Delete(dir, recursive: true);
    }
}
