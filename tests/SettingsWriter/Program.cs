using Morvane.Platform.Core;
using Morvane.Platform.Settings;

// Writes to a settings store as fast as it can until killed, so a test can kill it at any point of a save.
// Each round writes the counter and a text that repeats it, continuing from whatever the last run left.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Morvane.SettingsWriter FOLDER");
    return 2;
}
var store = new SettingsStore(args[0], new Log());
int counter = store.GetInt("counter");
Console.WriteLine("ready " + counter);
Console.Out.Flush();
while (true)
{
    counter++;
    store.SetInt("counter", counter);
    store.SetString("echo", $"n=\"{counter}\"\nü");
}
