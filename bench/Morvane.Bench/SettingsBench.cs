/*
 * Times single settings writes against a real folder and fails if the 99th percentile is above 2
 * ms or a save failed. Run fills the store, does a few untimed writes, then times each write alone
 * and passes the samples to Stats.
 */
using System.Diagnostics;
using Morvane.Platform.Core;
using Morvane.Platform.Settings;

namespace Morvane.Bench;

/// <summary>How long a durable settings write takes (a journal record flushed, or now and then the whole store); goal: p99 under 2 ms.</summary>
public sealed class SettingsBench : IBenchmark
{
    public string Name => "settings";
    public string Description => "settings write latency over 1,000 writes (median, p99); options: --writes N --dir PATH";

    public int Run(string[] args)
    {
        int writes = 1000;
        string? dir = null;
        for (int i = 0; i + 1 < args.Length; i++)
        {
            // Zero, negative or unreadable counts keep the default, so Stats gets at least one
            // sample.
            if (args[i] == "--writes" && int.TryParse(args[i + 1], out var n) && n > 0) writes = n;
            if (args[i] == "--dir") dir = args[i + 1];
        }
        bool temporary = dir == null;
        dir ??= Path.Combine(Path.GetTempPath(), "morvane-bench-settings-" + Guid.NewGuid().ToString("N"));
        try
        {
            var log = new Log();
            var store = new SettingsStore(dir, log);
            // A store the size of a real save: a few dozen keys, some texts.
            for (int k = 0; k < 40; k++) store.SetInt("level" + k, k);
            store.SetString("Firstdate", "12/23/2026 16:55:00");
            for (int w = 0; w < 20; w++) store.SetInt("coins", w);   // warm up

            var samples = new double[writes];
            var sw = new Stopwatch();
            for (int w = 0; w < writes; w++)
            {
                sw.Restart();
                // Even writes store a number and odd ones a text. The value contains w, so each
                // timed write changes what is stored.
                if ((w & 1) == 0) store.SetInt("coins", 1000 + w);
                else store.SetString("name", "player " + w);
                samples[w] = sw.Elapsed.TotalMilliseconds;
            }
            // Checked before the figures are printed, because times of failed writes say nothing
            // about durable ones.
            if (store.SaveFailing) { Console.Error.WriteLine("settings: saves failed: " + string.Join(" | ", log.Texts)); return 1; }
            var (median, p99) = Stats.Of(samples);
            bool ok = p99 <= 2.0;
            Console.WriteLine($"settings: {writes} writes in {dir}: median {median:0.000} ms, p99 {p99:0.000} ms, max {samples.Max():0.000} ms; " +
                $"{store.JournalWrites} journal records, {store.WholeSaves} whole saves (goal p99 <= 2 ms) {(ok ? "OK" : "OVER")}");
            return ok ? 0 : 1;
        }
        finally
        {
            // Only a folder made up here is deleted. One given with --dir stays, along with the
            // keys written to it.
            if (temporary) { try { Directory.Delete(dir, recursive: true); } catch (IOException) { } }
        }
    }
}
