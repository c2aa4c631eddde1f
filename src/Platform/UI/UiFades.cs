namespace Morvane.Platform.UI;

/// <summary>Graphics in an alpha fade, stepped once a frame until their fade ends.</summary>
internal sealed class UiFades
{
    private readonly List<Graphic> fading = new();

    public void Start(Graphic g) { if (!fading.Contains(g)) fading.Add(g); }
    public void Stop(Graphic g) => fading.Remove(g);

    public void Step(float dt, float real)
    {
        for (int i = fading.Count - 1; i >= 0; i--)
        {
            var g = fading[i];
            if (g.IsDestroyed || !g.StepFade(dt, real))
            {
                fading[i] = fading[^1];
                fading.RemoveAt(fading.Count - 1);
            }
        }
    }
}
