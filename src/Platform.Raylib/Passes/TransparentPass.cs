namespace Morvane.Platform.Raylib.Passes;

/// <summary>See-through renderers, far to near, each blended over what lies behind it.</summary>
internal sealed class TransparentPass : IWorldPass
{
    private readonly PassResources res;

    public TransparentPass(PassResources res) { this.res = res; }

    public void Draw(in ViewContext view)
    {
        var sorted = view.Queue.TransparentFarToNear(view.View.Eye);
        for (int i = 0; i < sorted.Length; i++) SingleDraw.Draw(res, sorted[i], view);
    }

    public void Dispose() { }
}
