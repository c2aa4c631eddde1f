using System.Numerics;
using Morvane.Platform.Core;
using Morvane.Platform.UI;

namespace Morvane.Platform.Hosting;

/// <summary>Thrown when a test asks to click something a player could not click; the message says why.</summary>
public sealed class UiClickException : InvalidOperationException
{
    public UiClickException(string message) : base(message) { }
}

public sealed partial class HeadlessHost
{
    /// <summary>
    /// True when a press and release at the centre of the button named by <paramref name="pathOrLabel"/> (an object path
    /// like "Canvas/Panel/Play", or the visible label of a button) would work it now.
    /// </summary>
    public bool IsClickable(string pathOrLabel)
    {
        using var entered = Engine.Enter();
        return Resolve(pathOrLabel, out _, out _) == null;
    }

    /// <summary>
    /// Presses and releases the pointer at the centre of the button named by <paramref name="pathOrLabel"/>, one frame
    /// each, through the event system. Throws <see cref="UiClickException"/> saying why when it cannot be clicked
    /// (not found, hidden, disabled, not interactable, covered by something) or when the click did not land.
    /// </summary>
    public void Click(string pathOrLabel)
    {
        using var entered = Engine.Enter();
        var why = Resolve(pathOrLabel, out var target, out var centre);
        if (why != null) throw new UiClickException($"Cannot click '{pathOrLabel}': {why}");
        int before = (target as Button)?.ClickCount ?? 0;
        PressAndRelease(centre);
        if (target is Button b && b.ClickCount == before)
            throw new UiClickException($"Clicking '{pathOrLabel}' did not click it: it changed between the press and the release");
    }

    /// <summary>A press and release at <paramref name="p"/> (reference pixels), whatever is there.</summary>
    public void ClickAt(Vector2 p)
    {
        using var entered = Engine.Enter();
        PressAndRelease(p);
    }

    /// <summary>
    /// A click as quick as a player's tap on a slow screen: the press and the release both come in before the next
    /// frame, at the centre of the button named by <paramref name="pathOrLabel"/>; runs the frames that take them.
    /// </summary>
    public void QuickClick(string pathOrLabel)
    {
        using var entered = Engine.Enter();
        var why = Resolve(pathOrLabel, out _, out var centre);
        if (why != null) throw new UiClickException($"Cannot click '{pathOrLabel}': {why}");
        BetweenFrames.PointerChanged(true, centre);
        BetweenFrames.PointerChanged(false, centre);
        while (BetweenFrames.Count > 0) Step();
    }

    /// <summary>Puts the pointer down on a hold button (pedal, brake) and keeps it there until <see cref="ReleaseButton"/>.</summary>
    public void PressButton(string pathOrLabel)
    {
        using var entered = Engine.Enter();
        var why = Resolve(pathOrLabel, out _, out var centre);
        if (why != null) throw new UiClickException($"Cannot press '{pathOrLabel}': {why}");
        Engine.Input.SetPointer(centre);
        Engine.Input.SetPointerButton(true);
        Step();
    }

    /// <summary>Lets go of the pointer (after <see cref="PressButton"/>) and runs the frame that sees it.</summary>
    public void ReleaseButton()
    {
        Engine.Input.SetPointerButton(false);
        Step();
    }

    private void PressAndRelease(Vector2 p)
    {
        Engine.Input.SetPointer(p);
        Engine.Input.SetPointerButton(true);
        Step();
        Engine.Input.SetPointerButton(false);
        Step();
    }

    /// <summary>Finds the button and says why it cannot be clicked, or null when it can.</summary>
    private string? Resolve(string pathOrLabel, out Selectable? target, out Vector2 centre)
    {
        target = null; centre = default;
        var go = pathOrLabel.Contains('/') || Engine.Find(pathOrLabel) != null ? Engine.Find(pathOrLabel) : null;
        if (go != null)
        {
            target = go.GetComponent<Selectable>();
            if (target == null) return $"'{go.Path}' has no button";
            return Engine.Ui.WhyNotClickable(target, out centre);
        }

        // By label: prefer a button that can be clicked; else report why the first one found cannot.
        string? firstWhy = null;
        Selectable? first = null;
        foreach (var text in Engine.FindObjectsOfType<Text>(includeInactive: true))
        {
            if (text.IsDestroyed || !string.Equals(text.VisibleText.Trim(), pathOrLabel.Trim(), StringComparison.Ordinal)) continue;
            var s = text.GetComponentInParent<Selectable>();
            if (s == null) continue;
            var why = Engine.Ui.WhyNotClickable(s, out var c);
            if (why == null) { target = s; centre = c; return null; }
            if (first == null) { first = s; firstWhy = $"the button '{s.GameObject.Path}' labelled so: {why}"; }
        }
        target = first;
        return firstWhy ?? "no object with that path and no button with that label was found";
    }
}
