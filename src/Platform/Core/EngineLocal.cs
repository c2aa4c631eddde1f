namespace Morvane.Platform.Core;

/// <summary>
/// A value each engine has its own copy of, as <see cref="ThreadLocal{T}"/> is per thread: the home of anything the
/// game keeps across scenes or as "the current one" (a manager's instance, a mode flag). Declare it once, static and
/// read-only, and expose it through a static property, so callers still read and write a plain static while each
/// host keeps its own: every engine starts from the initial value, and nothing needs resetting between hosts.
/// <see cref="Value"/> reads the current engine's copy; the indexer reaches a given engine's when code has it at hand.
/// After an engine's first touch a read or a write allocates nothing.
/// </summary>
public sealed class EngineLocal<T>
{
    private static readonly Func<T> DefaultValue = static () => default!;

    private readonly int index = EngineLocalIndex.Next();
    private readonly Func<T> initial;
    private readonly Func<object> makeCell;

    /// <summary>Every engine starts with <paramref name="initial"/> (the type's default when left out).</summary>
    public EngineLocal(T initial = default!) : this(initial is null ? DefaultValue : () => initial) { }

    /// <summary>Every engine starts with what <paramref name="initial"/> makes, made on the engine's first touch.</summary>
    public EngineLocal(Func<T> initial)
    {
        this.initial = initial;
        makeCell = () => new Cell { Value = this.initial() };
    }

    /// <summary>The current engine's copy.</summary>
    public T Value
    {
        get => CellOf(Engine.Current).Value;
        set => CellOf(Engine.Current).Value = value;
    }

    /// <summary>The given engine's copy.</summary>
    public T this[Engine engine]
    {
        get => CellOf(engine).Value;
        set => CellOf(engine).Value = value;
    }

    /// <summary>The current engine's copy, or the initial value when no engine runs this work (read only then).</summary>
    public T ValueOrInitial => Engine.CurrentOrNull is { } e ? CellOf(e).Value : initial();

    private Cell CellOf(Engine engine) =>
        engine.LocalCell(index) as Cell ?? (Cell)engine.AddLocalCell(index, makeCell);

    private sealed class Cell
    {
        public T Value = default!;
    }
}

internal static class EngineLocalIndex
{
    // Only hands out slot numbers: which local is which is fixed for the process, what each holds is per engine.
    private static int last = -1;
    public static int Next() => Interlocked.Increment(ref last);
}
