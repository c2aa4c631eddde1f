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
// A kill may have left the text one round behind; catch it up so every saved state has the text equal to the
// counter or one behind it.
store.SetString("echo", Echo(counter));
bool announced = false;
while (true)
{
    counter++;
    store.SetInt("counter", counter);
    store.SetString("echo", Echo(counter));
    if (!announced)
    {
        Console.WriteLine("ready " + counter);
        Console.Out.Flush();
        announced = true;
    }
}

static string Echo(int n) => $"n=\"{n}\"\nü";
