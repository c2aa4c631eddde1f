namespace Morvane.Platform.Raylib.Passes;

/// <summary>What only the map shows (its icons), drawn in map views over the ground.</summary>
internal sealed class MapIconPass : IWorldPass
{
    private readonly PassResources res;

    public MapIconPass(PassResources res) { this.res = res; }

    public void Draw(in ViewContext view)
    {
        if (!view.Minimap) return;
        var icons = view.Queue.MinimapOnly;
        for (int i = 0; i < icons.Count; i++) SingleDraw.Draw(res, icons[i], view);
    }

    public void Dispose() { }
}
