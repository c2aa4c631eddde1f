using System.Numerics;
using Morvane.Platform.Core;

namespace Morvane.Platform.Kits;

/// <summary>The stick left or is still off its centre: its name and axis (x right, y forward, each −1..1).</summary>
public delegate void JoystickMovedHandler(string stickName, Vector2 axis);

/// <summary>The stick came back to its centre.</summary>
public delegate void JoystickMoveEndedHandler(string stickName);

/// <summary>
/// Listeners of one joystick notification, kept in an array that is copied only when someone subscribes or leaves,
/// so raising it every frame allocates nothing. A listener that throws is logged once with its component and dropped:
/// a broken listener would otherwise fill the log sixty times a second.
/// </summary>
internal sealed class JoystickListeners<T> where T : Delegate
{
    private T[] items = Array.Empty<T>();

    public int Count => items.Length;

    public T[] Snapshot => items;

    public void Add(T? listener)
    {
        if (listener == null) return;
        var a = new T[items.Length + 1];
        items.CopyTo(a, 0);
        a[^1] = listener;
        items = a;
    }

    /// <summary>Removes the last added copy, as C# events do.</summary>
    public void Remove(T? listener)
    {
        if (listener == null) return;
        int i = Array.LastIndexOf(items, listener);
        if (i < 0) return;
        var a = new T[items.Length - 1];
        Array.Copy(items, 0, a, 0, i);
        Array.Copy(items, i + 1, a, i, items.Length - i - 1);
        items = a;
    }

    public void Clear() => items = Array.Empty<T>();

    public void Failed(Joystick stick, T listener, string notification, Exception ex)
    {
        object where = listener.Target as Component ?? (object)stick;
        stick.Engine.Log.Exception(where, notification, ex);
        Remove(listener);
    }
}
