/*
 * Drives the desktop and headless devices on a windowless engine and checks how addresses are
 * opened, toasts shown, text shared and quit passed on. Most tests start a one-scene host through
 * TestHost.Started and, where the desktop side matters, build a DesktopDevice on that host's
 * engine with a recording opener or a small shell script as the handler. Results are read back
 * from the opener, the host's log, the engine's OverlayLayer and the headless device's own lists.
 * Work that comes from another thread or a child process shows up once the host is stepped, so
 * those tests step before they look.
 */
using Morvane.Platform.Core;
using Morvane.Platform.Device;
using Morvane.Platform.Services;
using Morvane.Platform.Tests.Core;
using Morvane.Platform.Tests.Settings;
using Morvane.TestSupport;

namespace Morvane.Platform.Tests.Device;

public class DeviceTests
{
    /// <summary>
    /// Records the string instead of launching anything. Open returns nothing and does not throw,
    /// so from the device's side it looks like a handler that started.
    /// </summary>
    private sealed class FakeOpener : IUrlOpener
    {
        public readonly List<string> Opened = new();
        public void Open(string address) => Opened.Add(address);
    }

    public static TheoryData<string?, bool> Addresses => new()
    {
        { "http://example.com/page", true },
        { "https://example.com/a?b=c&d=%20e", true },
        { "HTTPS://Example.com", true },
        { "mailto:help@tandrel.com?subject=Hi there&body=Line; with $(odd) text", true },
        { "market://details?id=com.tandrel.morvane", true },
        { "market://search?q=pub: Tandrel", true },
        { "file:///etc/passwd", false },
        { "javascript:alert(1)", false },
        { "/usr/bin/xterm", false },
        { "relative/page.html", false },
        { "--help", false },
        { "https://x; rm -rf ~", false },
        { "https://example.com/\"quoted\"", false },
        { "https://example.com/\nsecond line", false },
        { "https://", false },
        { "http:/example.com", false },
        { "ftp://example.com/file", false },
        { "market:", false },
        { "mailto:", false },
        { "mailto:a@b.c?cc=d@e.f&bcc=g@h.i&To=j@k.l", true },
        // Header fields some mail programs honour by attaching files or sending at once.
        { "mailto:a@b.c?subject=Hi&attach=/home/me/.ssh/id_rsa", false },
        { "mailto:a@b.c?ATTACHMENT=%2Fetc%2Fpasswd", false },
        { "mailto:a@b.c?body=x&x-mailer=1", false },
        // A parameter glued to the address, read as a header field by some mail programs.
        { "mailto:a@b.c;attach=/etc/passwd", false },
        { "mailto:a@b.c%3Battach=/etc/passwd?subject=Hi", false },
        // A right-to-left override (or another invisible mark) makes a link read as something else.
        { "market://details?id=com.tandrel.\u202Eelif", false },
        { "market://details?id=com.tandrel%E2%80%AEelif", false },
        { "https://example.com/\u200Bpage", false },
        { "mailto:a@b.c?body=l\u00e9ger%0D%0Aline two", true },
        { "", false },
        { "   ", false },
        { null, false },
    };

    [Theory]
    [MemberData(nameof(Addresses))]
    public void Only_allow_listed_addresses_reach_the_opener_unchanged(string? address, bool allowed)
    {
        using var host = TestHost.Started(_ => { });
        var opener = new FakeOpener();
        var device = new DesktopDevice(host.Engine, ToastPresenter.Install(host.Engine), opener);
        // Starting the host may already have logged something, so only lines added after this
        // point are judged.
        int linesBefore = host.Log.Count;

        Assert.Equal(allowed, device.OpenAddress(address));
        if (allowed)
        {
            Assert.Equal(new[] { address }, opener.Opened);
            Assert.Equal(linesBefore, host.Log.Count);
        }
        else
        {
            Assert.Empty(opener.Opened);
            var refused = Assert.Single(host.Log.Lines.Skip(linesBefore));
            Assert.Equal(LogLevel.Warning, refused.Level);
            // The row with a raw line break exercises this: its refusal must stay one log line, or
            // the address could write a second line of its own.
            Assert.DoesNotContain('\n', refused.Text);
        }
        // The headless device follows the same rules.
        Assert.Equal(allowed, host.Device.OpenAddress(address));
        // Each row starts a fresh host, so the count is 1 or 0 and not a running total.
        Assert.Equal(allowed ? 1 : 0, host.Device.OpenedAddresses.Count);
    }

    [Fact]
    public void The_system_opener_gets_the_address_as_one_argument_and_no_shell_sees_it()
    {
        // The handler is a /bin/sh script made executable by file mode, which Windows has no match
        // for; there the test returns early and counts as passed.
        if (OperatingSystem.IsWindows()) return;
        using var dir = new TempFolder();
        string record = Path.Combine(dir.Path, "args.txt");
        // This file comes into being only if some shell evaluates a touch command carried in the
        // address.
        string canary = Path.Combine(dir.Path, "pwned");
        string script = Path.Combine(dir.Path, "fake-open");
        // printf repeats its format for each argument, so the record's first line is the argument
        // count and its second the first argument. Writing to a .part file and renaming it means
        // that once the record exists it is complete, so the wait below cannot read half of it.
        File.WriteAllText(script, $"#!/bin/sh\nprintf '%s\\n' \"$#\" \"$1\" > '{record}.part' && mv '{record}.part' '{record}'\n");
        File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);

        using var host = TestHost.Started(_ => { });
        var device = new DesktopDevice(host.Engine, ToastPresenter.Install(host.Engine), new SystemUrlOpener(script));
        // Three ways of running a command are tried: a semicolon, $( ) and backticks. The spaces
        // matter too, since splitting on them would raise the argument count above 1.
        string address = $"mailto:a@b.c?subject=Hi there&body=x;touch {canary} $(touch {canary}) `touch {canary}`";
        Assert.True(device.OpenAddress(address));

        // OpenAddress does not wait for the handler, so the test polls for up to ten seconds; if
        // the record never appears, ReadAllText throws and the test fails.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!File.Exists(record) && DateTime.UtcNow < deadline) Thread.Sleep(20);
        var lines = File.ReadAllText(record).Split('\n');
        Assert.Equal("1", lines[0]);
        Assert.Equal(address, lines[1]);
        Assert.False(File.Exists(canary));
    }

    [Fact]
    public void A_missing_url_handler_is_logged_not_thrown_and_the_player_is_told()
    {
        using var host = TestHost.Started(_ => { });
        // No program exists at this path, so the start itself fails and OpenAddress can answer
        // false at once, unlike a handler that starts and exits with an error later.
        var device = new DesktopDevice(host.Engine, ToastPresenter.Install(host.Engine), new SystemUrlOpener("/nonexistent/morvane-opener"));
        Assert.False(device.OpenAddress("https://example.com"));
        Assert.Contains(host.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("could not be opened"));
        Assert.Equal(DeviceBase.OpenFailedToast, Assert.Single(host.Engine.Service<OverlayLayer>().Items).Title);

        // A refused address is told the same way.
        Assert.False(host.Device.OpenAddress("file:///etc/passwd"));
        // One entry only: the earlier toast went through the DesktopDevice and is not in the
        // headless device's list.
        Assert.Equal(new[] { DeviceBase.OpenFailedToast }, host.Device.Toasts);
    }

    [Fact]
    public void A_handler_that_gives_up_on_an_address_later_is_logged_and_told_once_and_one_that_opens_it_is_not()
    {
        if (OperatingSystem.IsWindows()) return;
        using var dir = new TempFolder();
        // Writes an executable script that leaves a ".ran" marker just before exiting with the
        // given code, so a test can tell that it ran even when it reports nothing.
        string Script(string name, int exit)
        {
            string path = Path.Combine(dir.Path, name);
            // As xdg-open does for an address no program takes: a moment's thought, then exit 3.
            File.WriteAllText(path, $"#!/bin/sh\nsleep 0.2\ntouch '{path}.ran'\nexit {exit}\n");
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            return path;
        }
        using var host = TestHost.Started(_ => { });
        var toasts = ToastPresenter.Install(host.Engine);
        var layer = host.Engine.Service<OverlayLayer>();
        // Both handlers share one log and one layer. An error or toast wrongly raised for the
        // first, successful one would therefore break the single-item checks at the end.
        int errorsBefore = host.Log.Lines.Count(l => l.Level == LogLevel.Error);

        string good = Script("opens", 0);
        var fine = new DesktopDevice(host.Engine, toasts, new SystemUrlOpener(good));
        Assert.True(fine.OpenAddress("https://example.com/game"));
        var deadline = DateTime.UtcNow.AddSeconds(10);
        // Stepping while waiting gives a late failure report the frames it needs to surface;
        // sleeping alone would not.
        while (!File.Exists(good + ".ran") && DateTime.UtcNow < deadline) { host.Step(); Thread.Sleep(10); }

        string bad = Script("gives-up", 3);
        var device = new DesktopDevice(host.Engine, toasts, new SystemUrlOpener(bad));
        Assert.True(device.OpenAddress("https://example.com/other"));   // started: its verdict comes later
        Assert.Empty(layer.Items);
        deadline = DateTime.UtcNow.AddSeconds(10);
        while (layer.Items.Count == 0 && DateTime.UtcNow < deadline) { host.Step(); Thread.Sleep(10); }

        Assert.Equal(DeviceBase.OpenFailedToast, Assert.Single(layer.Items).Title);
        var error = Assert.Single(host.Log.Lines.Where(l => l.Level == LogLevel.Error).Skip(errorsBefore));
        Assert.Contains("https://example.com/other", error.Text);
        Assert.Contains("exited with code 3", error.Text);
    }

    [Fact]
    public void Toasts_show_for_two_real_seconds_one_after_another_even_while_the_game_is_suspended()
    {
        using var host = TestHost.Started(_ => { });
        var layer = host.Engine.Service<OverlayLayer>();
        // IDevice.Current is this host's own device, which is why these calls can be read back
        // from host.Device.Toasts below.
        IDevice.Current.ShowToast("You Win 100 Coins");
        IDevice.Current.ShowToast("Rewarded Video Not Loaded! Please Try Again Later");
        host.Engine.Suspended = true;

        var first = Assert.Single(layer.Items);
        Assert.Equal(OverlayKind.Toast, first.Kind);
        Assert.Equal("You Win 100 Coins", first.Title);
        // With two seconds each, the first toast is still up at 1.9 s and gone at 2.1 s, when the
        // second has taken its place; that one ends at about 4.0 s, so at 4.2 s the layer is
        // empty.
        host.Run(1.9f);
        Assert.Same(first, Assert.Single(layer.Items));
        host.Run(0.2f);
        Assert.Equal("Rewarded Video Not Loaded! Please Try Again Later", Assert.Single(layer.Items).Title);
        host.Run(2.1f);
        Assert.Empty(layer.Items);
        Assert.Equal(new[] { "You Win 100 Coins", "Rewarded Video Not Loaded! Please Try Again Later" }, host.Device.Toasts);

        // A layer installed later by another service is the one toasts go to from then on.
        var later = new OverlayLayer();
        // The layer must be looked up when a toast is shown: a reference kept from start-up would
        // send "again" to the old layer.
        host.Engine.SetService(later);
        host.Device.ShowToast("again");
        Assert.Equal("again", Assert.Single(later.Items).Title);
        host.Run(2.1f);
        Assert.Empty(later.Items);
    }

    [Fact]
    public void Share_copies_subject_and_text_to_the_clipboard_and_says_so()
    {
        using var host = TestHost.Started(_ => { });
        var copied = new List<string>();
        // The last argument is the clipboard sink, standing where a window's clipboard would be.
        var device = new DesktopDevice(host.Engine, ToastPresenter.Install(host.Engine), new FakeOpener(), copied.Add);
        device.Share("Morvane", "Play with me!\nhttps://example.com");
        Assert.Equal(new[] { "Morvane\nPlay with me!\nhttps://example.com" }, copied);
        Assert.Equal(copied[0], device.Clipboard);
        Assert.True(device.HasToasts);

        // A window clipboard that fails is logged; the text stays in memory and the game goes on.
        device.ClipboardSink = _ => throw new InvalidOperationException("no display");
        device.SetClipboard("kept");
        Assert.Equal("kept", device.Clipboard);
        Assert.Contains(host.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("no display"));
        // A further frame shows that the sink's exception did not stop the engine.
        host.Step();

        host.Device.Share("S", "T");
        Assert.Equal(("S", "T"), Assert.Single(host.Device.Shares));
        Assert.Equal("S\nT", host.Device.Clipboard);
    }

    [Fact]
    public void A_toast_or_share_asked_for_on_another_thread_happens_on_the_main_thread_next_frame()
    {
        using var host = TestHost.Started(_ => { });
        var layer = host.Engine.Service<OverlayLayer>();
        var worker = new Thread(() =>
        {
            host.Device.ShowToast("from a callback");
            host.Device.Share("S", "T");
        });
        worker.Start();
        // Joining first makes the empty checks meaningful: both requests have been made by then,
        // so nothing showing means they were held back, not that the thread was slow.
        worker.Join();
        Assert.Empty(layer.Items);
        Assert.Empty(host.Device.Toasts);
        host.Step();
        Assert.Equal("from a callback", Assert.Single(layer.Items).Title);
        // Share adds a toast of its own, and the two come out in the order they were asked for.
        // The layer holds just the first because toasts are shown one at a time.
        Assert.Equal(new[] { "from a callback", "Copied to the clipboard" }, host.Device.Toasts);
        Assert.Equal("S\nT", host.Device.Clipboard);
    }

    [Fact]
    public void Quit_reaches_the_engine_and_reachability_and_platform_are_the_tests_to_set()
    {
        using var host = TestHost.Started(_ => { });
        Assert.False(host.Device.QuitRequested);
        IDevice.Current.Quit();
        Assert.True(host.Engine.QuitRequested);
        Assert.True(host.Device.QuitRequested);

        host.Device.ReachabilityValue = Reachability.NotReachable;
        // The numeric value is pinned because game code may use it as a number, as Poller does
        // below.
        Assert.Equal(0, (int)IDevice.Current.Reachability);
        host.Device.PlatformValue = DevicePlatform.Android;
        Assert.Equal("Android", IDevice.Current.PlatformName);
        Assert.Equal(ScreenOrientation.Landscape, IDevice.Current.Orientation);
    }

    [Fact]
    public void The_version_is_the_programs_informational_version()
    {
        // The comparison is exact, so a build suffix after the number would fail it.
        Assert.Equal("1.0.0", DeviceBase.ReadAppVersion(typeof(DeviceTests).Assembly));
        Assert.Equal("1.0.0", IDeviceVersionOfHeadless());
    }

    private static string IDeviceVersionOfHeadless()
    {
        using var host = TestHost.Started(_ => { });
        return host.Device.AppVersion;
    }
}

public class DeviceSteadyFrameTests
{
    private sealed class Poller : Script
    {
        public int Seen;
        protected internal override void OnUpdate()
        {
            // What game code may do every frame: read settings and device state.
            Seen += Morvane.Platform.Settings.SettingsStore.Current.GetInt("coins") + (int)IDevice.Current.Reachability;
        }
    }

    [Fact]
    public void Frames_with_a_toast_up_and_settings_read_every_frame_allocate_nothing()
    {
        using var host = TestHost.Started(_ => new GameObject("Poller").AddComponent<Poller>());
        host.Settings.SetInt("coins", 5);
        host.Device.ShowToast("Copied to the clipboard");
        // Warm-up frames let one-time allocations happen before measuring starts.
        host.Step(10);
        // At 60 frames a second a toast lasts about 120 frames, and the warm-up and every measured
        // batch use some of them. Longer batches could outlast it, which the Single check below
        // would show.
        long allocated = SteadyAllocation.Least(() => host.Step(30));   // the toast stays up all along
        Assert.Single(host.Engine.Service<OverlayLayer>().Items);
        Assert.Equal(0, allocated);
    }
}
