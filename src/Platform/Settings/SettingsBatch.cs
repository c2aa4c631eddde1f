namespace Morvane.Platform.Settings;

/// <summary>
/// A group of settings writes saved as one (see <see cref="SettingsStore.BeginBatch"/>):
/// <c>using (var b = store.BeginBatch()) { store.SetInt(…); store.SetString(…); b.Commit(); }</c>.
/// </summary>
public sealed class SettingsBatch : IDisposable
{
    private readonly SettingsStore store;
    private bool committed, ended;

    internal SettingsBatch(SettingsStore store, int depth)
    {
        this.store = store;
        Depth = depth;
    }

    /// <summary>1 for the outermost batch.</summary>
    public int Depth { get; }

    /// <summary>The group is complete: the outermost batch saves it now, before this returns.</summary>
    public void Commit()
    {
        if (ended) throw new InvalidOperationException("This settings batch has already ended");
        committed = true;
        End();
    }

    public void Dispose()
    {
        if (!ended) End();
    }

    private void End()
    {
        ended = true;
        store.EndBatch(committed);
    }
}
