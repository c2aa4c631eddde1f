using Morvane.Platform.Core;
using Morvane.Platform.Settings;

// Writes to a settings store as fast as it can until killed, so a test can kill it at any point of a save.
// Each round writes the counter and a text that repeats it, continuing from whatever the last run left.
// With "batch", each round saves the counter and its text as one group, so they are always equal on disk.
if (args.Length is not (1 or 2) || (args.Length == 2 && args[1] != "batch"))
{
    Console.Error.WriteLine("usage: Morvane.SettingsWriter FOLDER [batch]");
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
