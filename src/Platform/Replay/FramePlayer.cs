using Morvane.Platform.Input;
using Morvane.Platform.Core;

namespace Morvane.Platform.Replay;

/// <summary>
/// Plays a <see cref="FrameRecorder"/>'s tape back into an engine: each recorded frame runs with its own frame time,
/// held state and input, on a canvas of its recorded size, whatever the host's rate — so the game goes exactly as
/// it went. <see cref="Paced"/> plays in real time at <see cref="Speed"/> (a 144 Hz recording in a 60 Hz window
/// runs about 2.4 recorded frames a drawn frame); otherwise each host frame plays one recorded frame. The host's own
/// input is kept aside while recorded frames run and given back after, so <see cref="Controls"/> can read it.
/// </summary>
public sealed class FramePlayer : IFrameTap, IFrameDriver
{
    /// <summary>Most recorded frames one host frame plays; a slower machine plays the run slower rather than stall.</summary>
    public const int MaxPerHostFrame = 32;
    private const double MaxBudget = 0.25;

    private readonly FrameDecoder decoder;
    private readonly InputSnapshot live = new(), neutral = new();
    private bool pending, feeding, feedingNeutral;
    private double budget;

    public FramePlayer(byte[] tape, int frames)
    {
        decoder = new FrameDecoder(tape, frames);
        neutral.Clear();
    }

    /// <summary>Frames on the tape.</summary>
    public int Total => decoder.Total;

    /// <summary>Recorded frames played so far.</summary>
    public int Played { get; private set; }

    public bool Finished => Played >= decoder.Total;

    /// <summary>How fast a paced replay runs: 1, 2, or 0 while paused.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Real time (a window); otherwise one recorded frame per host frame (a check, a test).</summary>
    public bool Paced { get; set; }

    /// <summary>Once the tape is played, frames go on at the host's pace with nothing pressed (the goal's moment plays out).</summary>
    public bool RunOn { get; set; }

    /// <summary>Each host frame, before anything is played: the host's own input is still in place (the replay's keys).</summary>
    public Action<Engine, float>? Controls { get; set; }

    /// <summary>A recorded event, raised just before the frame it came before.</summary>
    public Action<Engine, int>? Event { get; set; }

    /// <summary>The canvas size the recorded frame was laid out on.</summary>
    public Action<Engine, float, float>? Canvas { get; set; }

    /// <summary>At the end of a recorded frame that has a sample: the frame's index and its sample, to compare.</summary>
    public Action<Engine, int, TapeReader>? Sampled { get; set; }

    /// <summary>A tape that turned out damaged part-way: what was wrong. Playing stops there.</summary>
    public string? Damage { get; private set; }

    public float Delta(float realDelta) => realDelta;

    public bool Drive(Engine engine, float hostDelta)
    {
        // A question above the game (the consent form) is answered with the host's own input, in the host's frame.
        if (engine.Suspended) return false;
        Controls?.Invoke(engine, hostDelta);
        if (engine.Driver != this) return false;
        engine.Input.SaveTo(live);
        try
        {
            if (!Finished && Damage == null) PlayDue(engine, hostDelta);
            else if (RunOn && Speed > 0)
            {
                feedingNeutral = true;
                try { engine.FrameAs(MathF.Min(hostDelta * Speed, 0.1f), false); }
                finally { feedingNeutral = false; }
            }
        }
        finally
        {
            engine.Input.LoadFrom(live);
            engine.Input.EndFrame();
        }
        return true;
    }

    private void PlayDue(Engine engine, float hostDelta)
    {
        if (Speed <= 0) return;
        if (Paced) budget = Math.Min(budget + hostDelta * (double)Speed, MaxBudget);
        for (int ran = 0; ran < MaxPerHostFrame && !Finished; ran++)
        {
            if (!pending)
            {
                try { decoder.Next(); }
                catch (TapeFormatException ex) { Damage = ex.Message; return; }
                pending = true;
            }
            // A held frame (an ad was up) shows nothing moving: it takes no time of the watcher's.
            if (Paced && !decoder.Held)
            {
                if (budget + 1e-9 < decoder.Delta) return;
                budget -= decoder.Delta;
            }
            for (int e = 0; e < decoder.EventCount; e++) Event?.Invoke(engine, decoder.EventAt(e));
            feeding = true;
            try { engine.FrameAs(decoder.Delta, decoder.Held); }
            finally { feeding = false; }
            pending = false;
            Played++;
            // The frame loaded another scene (the replay was started again or left): this tape is done with.
            if (!Paced || engine.Driver != this) return;
        }
    }

    public void AtInput(Engine engine, bool held)
    {
        if (feeding)
        {
            engine.Input.LoadFrom(decoder.Input);
            if (decoder.CanvasChanged) Canvas?.Invoke(engine, decoder.CanvasWidth, decoder.CanvasHeight);
        }
        else if (feedingNeutral) engine.Input.LoadFrom(neutral);
    }

    public void AtEnd(Engine engine, bool held)
    {
        if (feeding && decoder.HasSample) Sampled?.Invoke(engine, decoder.Index - 1, decoder.Sample);
    }

    /// <summary>Reads the whole tape without playing it, handing each sample on (a ghost's path); throws on a damaged tape.</summary>
    public static void Scan(byte[] tape, int frames, Action<int, TapeReader> sample)
    {
        var d = new FrameDecoder(tape, frames);
        while (d.Next()) if (d.HasSample) sample(d.Index - 1, d.Sample);
        d.CheckEnd();
    }
}
