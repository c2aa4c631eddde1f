/*
 * Checks which smoothing and 3D resolution come into force when the renderer, a saved choice, an
 * old settings key or the command line has a say. The machine is simulated by its renderer text
 * alone, put into the window service before the scene starts. The tests keep the setting
 * (Smoothing, RenderScale) apart from the value in force (SmoothingInUse, RenderScaleInUse), since
 * the two can differ under Auto. What is kept or forgotten shows when a second host starts on the
 * same data folder.
 */
using Morvane.Game.Frontend.Options;
using Morvane.Game.State;
using Morvane.Platform.Hosting;
using Morvane.Platform.Input;
using Morvane.Platform.Rendering;

namespace Morvane.Game.Tests.Frontend;

/// <summary>
/// Smoothing and the 3D resolution: what "Auto" comes to follows the machine's GL renderer, the Display page says so
/// and overrides it, the choice is kept, and an options file from the days of the on/off multisampling switch keeps
/// what its player chose.
/// </summary>
public class PictureOptionsTests
{
    private const string Page = "PopupCanvas/" + OptionsPanel.Name + "/Card/DisplayPage/";

    /// <summary>
    /// MenuHost runs the hook ahead of Host.Start, so the replaced window service is the one the
    /// start applies the options to. The caller's own hook comes after the replacement and can rely
    /// on it.
    /// </summary>
    private static MenuHost OnMachine(string renderer, string? dir = null, Action<HeadlessHost>? more = null) =>
        new(dir: dir, before: h =>
        {
            h.Engine.SetService<IWindowSettings>(new HeadlessWindowSettings(renderer));
            more?.Invoke(h);
        });

    private static void OpenDisplay(MenuHost m)
    {
        m.ReachMenu();
        m.Host.Click("MainCanvas/OptionsButton");
        m.Host.Step();
        m.Host.Click("PopupCanvas/" + OptionsPanel.Name + "/Card/DisplayTab");
        m.Host.Step();
    }

    /// <summary>
    /// The word LLVM alone decides nothing: the radeonsi row contains it and is a graphics card,
    /// while the zink row is software because llvmpipe sits beneath it. The D3D12 rows likewise
    /// differ only by the adapter in brackets.
    /// </summary>
    public static TheoryData<string, bool, Smoothing, string> Machines => new()
    {
        // GL_RENDERER as drivers write it; software, what auto smoothing is, what the caption says of it
        { "llvmpipe (LLVM 15.0.6, 256 bits)", true, Smoothing.Off, "Smooth edges (Auto: Off here)" },
        { "softpipe", true, Smoothing.Off, "Smooth edges (Auto: Off here)" },
        { "Software Rasterizer", true, Smoothing.Off, "Smooth edges (Auto: Off here)" },
        { "zink Vulkan 1.3(llvmpipe (LLVM 15.0.6, 256 bits))", true, Smoothing.Off, "Smooth edges (Auto: Off here)" },
        { "D3D12 (Microsoft Basic Render Driver)", true, Smoothing.Off, "Smooth edges (Auto: Off here)" },
        { "Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false, Smoothing.Msaa, "Smooth edges (Auto: 4× MSAA here)" },
        // A GPU driver built on LLVM is still a GPU.
        { "AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6, DRM 3.49, 6.1.0-13-amd64)", false, Smoothing.Msaa, "Smooth edges (Auto: 4× MSAA here)" },
        { "NVIDIA GeForce RTX 3060/PCIe/SSE2", false, Smoothing.Msaa, "Smooth edges (Auto: 4× MSAA here)" },
        { "D3D12 (NVIDIA GeForce GTX 1650)", false, Smoothing.Msaa, "Smooth edges (Auto: 4× MSAA here)" },
        // Not known: taken for a graphics card; the 3D resolution's auto still holds the frame cap if it is not.
        { "", false, Smoothing.Msaa, "Smooth edges (Auto: 4× MSAA here)" },
    };

    [Theory]
    [MemberData(nameof(Machines))]
    public void Auto_smoothing_follows_the_renderer_and_the_display_page_says_what_it_came_to(string renderer, bool software, Smoothing auto, string caption)
    {
        // Asking RenderQuality directly first separates a wrong reading of the renderer text from
        // a fault in the menu or the window service.
        Assert.Equal(new MachineDefaults(software, auto), RenderQuality.For(renderer));
        using var m = OnMachine(renderer);
        OpenDisplay(m);
        var window = m.Host.Engine.Service<IWindowSettings>();
        // The setting stays Auto while the value in force is worked out: llvmpipe gives (Auto,
        // Off), a GeForce (Auto, Msaa).
        Assert.Equal((Smoothing.Auto, auto), (window.Smoothing, window.SmoothingInUse));
        Assert.Equal("Auto", m.TextOf(Page + "SmoothingValue"));
        Assert.Equal(caption, m.TextOf(Page + "SmoothingCaption"));
        Assert.Equal("Auto", m.TextOf(Page + "RenderScaleValue"));
        // Auto resolution starts at 100% for software renderers too; only smoothing differs by
        // machine here.
        Assert.Equal("3D resolution (now 100%)", m.TextOf(Page + "RenderScaleCaption"));
    }

    [Fact]
    public void A_choice_beats_auto_on_any_machine_and_stays_for_the_next_start()
    {
        string dir = MenuHost.NewDir();
        // Auto comes to Off on this renderer, so 4× MSAA in force can only be the player's choice.
        using (var m = OnMachine("llvmpipe (LLVM 15.0.6, 256 bits)", dir))
        {
            OpenDisplay(m);
            // Auto → Off → FXAA → 4× MSAA, and no further.
            for (int i = 0; i < 4; i++) m.Host.Click(Page + "SmoothingUp");
            m.Host.Step();
            var window = m.Host.Engine.Service<IWindowSettings>();
            Assert.Equal((Smoothing.Msaa, Smoothing.Msaa), (window.Smoothing, window.SmoothingInUse));
            // Once a choice is made, the captions drop the part that tells what Auto came to.
            Assert.Equal(("4× MSAA", "Smooth edges"), (m.TextOf(Page + "SmoothingValue"), m.TextOf(Page + "SmoothingCaption")));
            // Auto → 50 % at the bottom end, then up to 60 %.
            m.Host.Click(Page + "RenderScaleDown");
            m.Host.Click(Page + "RenderScaleUp");
            m.Host.Click(Page + "RenderScaleUp");
            m.Host.Step();
            Assert.Equal((60, 60), (window.RenderScale, window.RenderScaleInUse));
            Assert.Equal(("60%", "3D resolution"), (m.TextOf(Page + "RenderScaleValue"), m.TextOf(Page + "RenderScaleCaption")));
        }
        using var again = OnMachine("llvmpipe (LLVM 15.0.6, 256 bits)", dir);
        again.ReachMenu();
        var w = again.Host.Engine.Service<IWindowSettings>();
        // Again a software renderer, and the Display page is not opened: both values come from the
        // saved options at start.
        Assert.Equal((Smoothing.Msaa, 60), (w.SmoothingInUse, w.RenderScaleInUse));
    }

    [Theory]
    [InlineData(0, Smoothing.Off)]
    [InlineData(1, Smoothing.Msaa)]
    public void The_old_multisampling_switch_is_read_once_as_the_smoothing_it_chose(int msaa, Smoothing chosen)
    {
        string dir = MenuHost.NewDir();
        // Run 0 finds the old key and saves the option again. Run 1 starts on the same folder and
        // must find the same choice with the old key gone.
        for (int run = 0; run < 2; run++)
        {
            using var m = OnMachine("llvmpipe (LLVM 15.0.6, 256 bits)", dir, h =>
            {
                // Planting the key again in the second run would put back the very key whose
                // absence is checked there.
                if (run > 0) return;
                // A store of its own writes into the options file before the host starts, so the
                // old key is waiting when the options are read.
                new Platform.Settings.SettingsStore(h.Settings.Folder, h.Log, GameOptions.FileName).SetInt(GameOptions.OldMsaaKey, msaa);
            });
            m.ReachMenu();
            // Compares the setting, not the value in force: on this renderer an ignored 0 would
            // leave Auto, which also comes to Off and would hide the failure.
            Assert.Equal(chosen, m.Host.Engine.Service<IWindowSettings>().Smoothing);
            // Saved again, it is saved in the new form only.
            if (run == 0) GameOptions.Of(m.Host.Engine).Smoothing = chosen;
            else Assert.False(GameOptions.Of(m.Host.Engine).Store.HasKey(GameOptions.OldMsaaKey));
        }
    }

    [Fact]
    public void The_command_line_chooses_for_one_run_and_keeps_nothing()
    {
        string dir = MenuHost.NewDir();
        // The launch choices must be given before the start to count in it. Auto would be MSAA on
        // this card, so Off can only come from them.
        using (var m = OnMachine("NVIDIA GeForce RTX 3060/PCIe/SSE2", dir, h =>
            LaunchChoices.Give(h.Engine, new LaunchChoices { Smoothing = Smoothing.Off, RenderScale = 80 })))
        {
            m.ReachMenu();
            var w = m.Host.Engine.Service<IWindowSettings>();
            Assert.Equal((Smoothing.Off, 80), (w.SmoothingInUse, w.RenderScaleInUse));
        }
        using var plain = OnMachine("NVIDIA GeForce RTX 3060/PCIe/SSE2", dir);
        plain.ReachMenu();
        var p = plain.Host.Engine.Service<IWindowSettings>();
        // Had the first run saved its choices, Off and 80 would appear here. Instead smoothing is
        // Auto again, and 0 is the render scale's value for auto.
        Assert.Equal((Smoothing.Auto, Smoothing.Msaa, 0), (p.Smoothing, p.SmoothingInUse, p.RenderScale));
    }
}
