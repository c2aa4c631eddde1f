using System.Numerics;
using Morvane.Game.Content.Animation;
using Morvane.Game.Content.Models;
using Morvane.Game.Level;
using Morvane.Platform.Core;

namespace Morvane.Game.Scenes.Prefabs;

/// <summary>
/// What the dog levels' rescues are made of: the item the dog holds in its mouth and puppies that run to someone on
/// their own once shown. Positions are local to <c>root</c>.
/// </summary>
public static class DogKit
{
    /// <summary>A puppy that runs to <paramref name="goal"/> on its navigation agent once shown (<see cref="MoveTo"/>).</summary>
    public static GameObject RunningPup(Transform root, string name, Vector3 at, float yaw, Transform goal, float speed, int skin = 0)
    {
        var pup = Characters.Puppy(root, skin, name);
        pup.Transform.LocalPosition = at;
        pup.Transform.LocalEulerAngles = new Vector3(0, yaw, 0);
        MoverKit.Walker(pup, goal, speed, run: true, ClipKit.Puppy);
        pup.SetActive(false);
        return pup;
    }
}
