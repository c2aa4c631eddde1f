namespace Morvane.Platform.Rendering;

/// <summary>How the edges of the 3D view are smoothed. <see cref="Auto"/> lets the machine decide (<see cref="RenderQuality"/>).</summary>
public enum Smoothing { Auto, Off, Fxaa, Msaa }

/// <summary>What a machine's graphics are taken to be, and the picture settings that fit it.</summary>
/// <param name="Software">The GL renderer draws on the processor: every pixel of every layer is paid in CPU time.</param>
/// <param name="Smoothing">What "Auto" smoothing means here (never <see cref="Smoothing.Auto"/>).</param>
public readonly record struct MachineDefaults(bool Software, Smoothing Smoothing);

/// <summary>
/// The picture settings a machine gets by default, read off its GL renderer string, and how a player's choices
/// resolve against them. A GPU gets 4× multisampling of the 3D view; a software renderer (Mesa's llvmpipe,
/// softpipe or swrast, and their kin elsewhere) gets none, since there multisampling alone costs more than the
/// rest of a level's frame. The 3D resolution's "Auto" holds the frame cap on either (<see cref="RenderScaleGovernor"/>).
/// </summary>
public static class RenderQuality
{
    /// <summary>The 3D resolutions the options offer, in percent of the window; 0 is auto.</summary>
    public static readonly int[] Scales = [AutoScale, 50, 60, 70, 80, 90, 100];

    public const int AutoScale = 0, MinScale = 50, MaxScale = 100;

    // Lower-case parts of renderer strings that name a rasterizer running on the CPU.
    private static readonly string[] SoftwareNames =
    [
        "llvmpipe", "softpipe", "swrast", "software rasterizer", "lavapipe", "swiftshader",
        "microsoft basic render", "gdi generic", "apple software renderer",
    ];

    /// <summary>Whether <paramref name="renderer"/> (GL_RENDERER) names a software rasterizer. An unknown or empty one is taken for a GPU.</summary>
    public static bool IsSoftware(string? renderer)
    {
        if (string.IsNullOrWhiteSpace(renderer)) return false;
        foreach (var name in SoftwareNames)
            if (renderer.Contains(name, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>The defaults for a machine whose GL renderer string is <paramref name="renderer"/>.</summary>
    public static MachineDefaults For(string? renderer)
    {
        bool software = IsSoftware(renderer);
        return new MachineDefaults(software, software ? Smoothing.Off : Smoothing.Msaa);
    }

    /// <summary>The smoothing in force for a player's <paramref name="chosen"/> on this machine.</summary>
    public static Smoothing Resolve(Smoothing chosen, string? renderer) =>
        chosen == Smoothing.Auto || !Enum.IsDefined(chosen) ? For(renderer).Smoothing : chosen;

    /// <summary>A stored or asked-for 3D resolution as one the options offer (anything else is auto).</summary>
    public static int ValidScale(int percent) => Array.IndexOf(Scales, percent) >= 0 ? percent : AutoScale;

    /// <summary>The next 3D resolution in <see cref="Scales"/>, stopping at either end.</summary>
    public static int StepScale(int current, int step)
    {
        int i = Array.IndexOf(Scales, current);
        if (i < 0) i = 0;
        return Scales[Math.Clamp(i + step, 0, Scales.Length - 1)];
    }

    /// <summary>The next smoothing choice in the order the options list them (auto, off, FXAA, MSAA), stopping at either end.</summary>
    public static Smoothing StepSmoothing(Smoothing current, int step) =>
        (Smoothing)Math.Clamp((int)current + step, (int)Smoothing.Auto, (int)Smoothing.Msaa);
}

/// <summary>
/// The 3D resolution's "Auto": lowers the share of the window the 3D view is drawn at while frames miss the frame
/// cap, and raises it again once they have room to spare. Frames are judged in windows of
/// <see cref="WindowFrames"/> by their median (one slow frame moves nothing). A step down comes after one window that
/// misses; a step up only after <see cref="HoldFrames"/> frames at the scale, and each step up that has to be taken
/// back soon after doubles that wait, so a machine on the edge settles instead of swinging.
/// </summary>
public sealed class RenderScaleGovernor
{
    public const int Step = 10, WindowFrames = 30, SettleFrames = 10;

    /// <summary>A window's median frame longer than this share of the cap's period is a miss.</summary>
    public const double MissShare = 1.03;
    /// <summary>Work under this share of the period leaves room for a step up (a step costs at most 1.44× the pixels).</summary>
    public const double RoomShare = 0.6;

    private readonly double[] window = new double[WindowFrames];
    private readonly double[] sorted = new double[WindowFrames];
    private readonly double[] busyWindow = new double[WindowFrames];
    private int count, settle, sinceChange, hold = BaseHold;
    private bool lastWasUp;

    /// <summary>Frames at one scale before a step up may be tried (grows after a step up is taken back).</summary>
    public const int BaseHold = 120, MaxHold = 3600;

    public RenderScaleGovernor(int start = RenderQuality.MaxScale) => Reset(start);

    /// <summary>The percentage of the window's width and height the 3D view is drawn at now.</summary>
    public int Scale { get; private set; }

    public int HoldFrames => hold;

    /// <summary>
    /// Starts over at <paramref name="scale"/> (a scene change, a new window size, a changed option): frames from before
    /// say nothing about what comes, and the first few after are skipped.
    /// </summary>
    public void Reset(int scale)
    {
        Scale = Math.Clamp(scale, RenderQuality.MinScale, RenderQuality.MaxScale);
        count = 0;
        settle = SettleFrames;
        sinceChange = 0;
    }

    /// <summary>
    /// One frame: <paramref name="interval"/> seconds since the last one began, <paramref name="busy"/> of them spent
    /// working (before any wait for the cap), against a cap of <paramref name="period"/> seconds a frame. True when
    /// the scale changed.
    /// </summary>
    public bool Record(double interval, double busy, double period)
    {
        if (period <= 0) return false;
        if (settle > 0) { settle--; return false; }
        sinceChange++;
        window[count] = interval;
        busyWindow[count] = busy;
        if (++count < WindowFrames) return false;
        count = 0;
        double frame = Median(window), work = Median(busyWindow);
        if (frame > period * MissShare && Scale > RenderQuality.MinScale)
        {
            // A step up that missed at once is a sign of the edge: wait longer before the next try.
            if (lastWasUp && sinceChange <= 2 * WindowFrames) hold = Math.Min(MaxHold, hold * 2);
            lastWasUp = false;
            Change(Scale - Step);
            return true;
        }
        if (work < period * RoomShare && Scale < RenderQuality.MaxScale && sinceChange >= hold)
        {
            lastWasUp = true;
            Change(Scale + Step);
            return true;
        }
        if (lastWasUp && sinceChange > 4 * WindowFrames) lastWasUp = false;
        return false;
    }

    private void Change(int scale)
    {
        Scale = Math.Clamp(scale, RenderQuality.MinScale, RenderQuality.MaxScale);
        sinceChange = 0;
        settle = SettleFrames;
    }

    private double Median(double[] values)
    {
        Array.Copy(values, sorted, values.Length);
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }
}
