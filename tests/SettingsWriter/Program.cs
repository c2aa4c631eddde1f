using Morvane.Platform.Core;
using Morvane.Platform.Hosting;
using Morvane.Platform.Settings;

// A second process for the tests that need one.
//
// FOLDER [batch]: writes to a settings store as fast as it can until killed, so a test can kill it at any point of
// a save. Each round writes the counter and a text that repeats it, continuing from whatever the last run left.
// With "batch", each round saves the counter and its text as one group, so they are always equal on disk.
//
// host FOLDER: a headless game on FOLDER (claimed as the game claims it). Prints "ready", then for each line read
// ("set KEY N", "text KEY LENGTH") makes that write and prints "ok failing=BOOL toasts=TOAST|TOAST"; ends at the
// end of its input. A folder it may not use prints "refused: REASON" and exits 2.
if (args.Length == 2 && args[0] == "host") return Host(args[1]);
if (args.Length is not (1 or 2) || (args.Length == 2 && args[1] != "batch"))
{
    Console.Error.WriteLine("usage: Morvane.SettingsWriter FOLDER [batch] | host FOLDER");
    return 2;
}
bool batched = args.Length == 2;
var store = new SettingsStore(args[0], new Log());
int counter = store.GetInt("counter");
// A kill may have left the text one round behind; catch it up so every saved state has the text equal to the
// counter or one behind it.
store.SetString("echo", Echo(counter));
bool announced = false;
while (true)
{
    counter++;
    if (batched)
    {
        using var batch = store.BeginBatch();
        store.SetInt("counter", counter);
        store.SetString("echo", Echo(counter));
        batch.Commit();
    }
    else
    {
        store.SetInt("counter", counter);
        store.SetString("echo", Echo(counter));
    }
    if (!announced)
    {
        Console.WriteLine("ready " + counter);
        Console.Out.Flush();
        announced = true;
    }
}

static string Echo(int n) => $"n=\"{n}\"\nü";

static int Host(string folder)
{
    HeadlessHost host;
    try
    {
        host = new HeadlessHost(new HostOptions { AppName = "Morvane", DataDir = folder, Scenes = r => r.Add("Empty", _ => { }) });
    }
    catch (DataFolderException ex)
    {
        Console.WriteLine("refused: " + ex.Message);
        return 2;
    }
    using (host)
    {
        host.Start("Empty");
        Console.WriteLine("ready");
        Console.Out.Flush();
        string? line;
        while ((line = Console.In.ReadLine()) != null)
        {
            var parts = line.Split(' ');
            if (parts is ["set", var key, var n]) host.Settings.SetInt(key, int.Parse(n, System.Globalization.CultureInfo.InvariantCulture));
            else if (parts is ["text", var k, var length]) host.Settings.SetString(k, new string('t', int.Parse(length, System.Globalization.CultureInfo.InvariantCulture)));
            host.Step(2);
            Console.WriteLine($"ok failing={host.Settings.SaveFailing} toasts={string.Join("|", host.Device.Toasts)}");
            Console.Out.Flush();
        }
    }
    return 0;
}
