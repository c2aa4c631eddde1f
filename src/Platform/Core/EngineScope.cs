namespace Morvane.Platform.Core;

/// <summary>An entered engine (see <see cref="Engine.Enter"/>); disposing it brings back the engine that was current before.</summary>
public readonly struct EngineScope : IDisposable
{
    private readonly Engine? engine;
    private readonly Engine? previous;

    internal EngineScope(Engine engine, Engine? previous) { this.engine = engine; this.previous = previous; }

    public void Dispose() => engine?.Leave(previous);
}
