using Morvane.Platform.Core;

namespace Morvane.Platform.Audio;

/// <summary>The audio of one engine: the backend that makes sound (or records, or stays silent).</summary>
public sealed class AudioSystem
{
    private readonly Engine engine;

    internal AudioSystem(Engine engine) { this.engine = engine; }

    internal Engine Engine => engine;
}
