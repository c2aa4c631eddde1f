using Morvane.Platform.Core;

namespace Morvane.Game.Frontend.Promotion;

/// <summary>Shows the promotion buttons one at a time, a new one every three real seconds (paused play too).</summary>
public sealed class crosspromomanager : Script
{
    public const float StepSeconds = 3f;

    public GameObject[] crosspromobtns = Array.Empty<GameObject>();
    public int count;
    public float elapsed;

    protected override void OnUpdate()
    {
        elapsed += Engine.Time.UnscaledDeltaTime;
        if (elapsed >= StepSeconds)
        {
            Changecrosspromo();
            elapsed = 0f;
        }
    }

    public void Changecrosspromo()
    {
        if (crosspromobtns.Length == 0) return;
        for (int i = 0; i < crosspromobtns.Length; i++) crosspromobtns[i].SetActive(i == count);
        if (count == crosspromobtns.Length)
        {
            // Past the last entry: back to the first, which thus stays up for two steps.
            crosspromobtns[0].SetActive(true);
            count = 0;
        }
        else count++;
    }
}
