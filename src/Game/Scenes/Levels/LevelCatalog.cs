using System.Numerics;
using Morvane.Game.Content.Models;
using Morvane.Platform.Core;
using Morvane.Platform.Physics;

namespace Morvane.Game.Scenes.Levels;

/// <summary>The thirty levels by number.</summary>
public static class LevelCatalog
{
    private static readonly ILevelContent[] all = Make();

    public static IReadOnlyList<ILevelContent> All => all;
    public static ILevelContent Get(int level) => all[level];

    private static ILevelContent[] Make() => new ILevelContent[]
    {
        new PlainLevel(new LevelSpec(0, Vector3.Zero, new Vector3(0.0f, 0.0f, 0.0f), 0f, 30f, "The kennel is on fire! Tap the fire button to put it out, then find the frightened puppy in the garden.", new Vector3(8.0f, 1.5f, 39.0f), new Vector3(4.0f, 0f, 19.5f), false)),
        new PlainLevel(new LevelSpec(1, Vector3.Zero, new Vector3(0.0f, 0.0f, 0.0f), 0f, 45f, "Hop on your bike and ride to the animal shelter. Follow the arrow and stay on the path.", new Vector3(0.0f, 1.5f, 192.0f), new Vector3(0.0f, 0f, 96.0f), false)),
        new PlainLevel(new LevelSpec(2, Vector3.Zero, new Vector3(0.0f, 0.0f, 0.0f), 0f, 50f, "Drive the rescue van through town to the night shelter. Watch out for reckless drivers at the crossroads!", new Vector3(60.0f, 1.5f, 200.0f), new Vector3(30.0f, 0f, 100.0f), true)),
        new PlainLevel(new LevelSpec(3, new Vector3(5000, 0, 0), new Vector3(0.0f, 0.0f, 0.0f), 0f, 45f, "Carry the puppy in your basket to its new home. Cross the railway only when no train is coming!", new Vector3(0.0f, 1.5f, 100.0f), new Vector3(0.0f, 0f, 50.0f), false)),
        new PlainLevel(new LevelSpec(4, Vector3.Zero, new Vector3(0.0f, 0.0f, 0.0f), 0f, 40f, "Walk to the zipline and ride across the gorge. Hold Speed to go faster and lean left or right to dodge the branches.", new Vector3(0.0f, 1.5f, 100.0f), new Vector3(0.0f, 0f, 50.0f), false)),
        new PlainLevel(new LevelSpec(5, Vector3.Zero, new Vector3(0.0f, 0.0f, 0.0f), 0f, 45f, "Ride across the farm to the big red barn, where a puppy is waiting. The muddy track looks shorter, but is it faster?", new Vector3(20.0f, 1.5f, 175.0f), new Vector3(10.0f, 0f, 87.5f), false)),
        new PlainLevel(new LevelSpec(6, Vector3.Zero, new Vector3(0.0f, 0.0f, 0.0f), 0f, 55f, "Ride through the busy market to the pet shop. Go gently near people and wait for the bridge to come down.", new Vector3(0.0f, 1.5f, 195.0f), new Vector3(0.0f, 0f, 97.5f), false)),
        new PlainLevel(new LevelSpec(7, Vector3.Zero, new Vector3(0.0f, 0.0f, 0.0f), 0f, 55f, "Grab a bike from the rack and ride to the stream. Then wade across, pick up the stranded puppy and carry it to its owner.", new Vector3(0.0f, 1.5f, 100.0f), new Vector3(0.0f, 0f, 50.0f), false)),
        new PlainLevel(new LevelSpec(8, Vector3.Zero, new Vector3(0.0f, 0.0f, 0.0f), 0f, 45f, "Skate through the night park to the lost dog by the ice-cream kiosk. Build up speed to jump the water channel!", new Vector3(0.0f, 1.5f, 172.0f), new Vector3(0.0f, 0f, 86.0f), true)),
        new PlainLevel(new LevelSpec(9, new Vector3(5000, 0, 0), new Vector3(0.0f, 0.0f, 0.0f), 0f, 45f, "The puppy's family is leaving on the train! Ride to the station and reach the train before it departs.", new Vector3(0.0f, 1.5f, 100.0f), new Vector3(0.0f, 0f, 50.0f), false)),
        new PlainLevel(new LevelSpec(10, Vector3.Zero, new Vector3(45.0f, 0.0f, 10.0f), 0f, 70f, "Ride the jetski to the lighthouse island, then zip down to the rescue cabin. Time the swinging log and dodge the branches.", new Vector3(0.0f, 1.5f, 100.0f), new Vector3(22.5f, 0f, 55.0f), false)),
        new PlainLevel(new LevelSpec(11, Vector3.Zero, new Vector3(0.0f, 0.0f, 0.0f), 0f, 55f, "A frightened dog ran off in the storm. Follow it in the rescue van to its hiding place, and keep out of the flooded underpass.", new Vector3(50.0f, 1.5f, 194.0f), new Vector3(25.0f, 0f, 97.0f), true)),
        new PlainLevel(new LevelSpec(12, new Vector3(5000, 0, 0), new Vector3(0.0f, 0.0f, 0.0f), 0f, 60f, "Last trip over the ridge! Cross the railway safely, climb the hill and catch the train before it leaves.", new Vector3(0.0f, 1.5f, 100.0f), new Vector3(0.0f, 0f, 50.0f), false)),
        new PlainLevel(new LevelSpec(13, Vector3.Zero, new Vector3(0.0f, 0.0f, 0.0f), 0f, 75f, "A puppy is stuck on the roof of the Haunted House! Put out the popcorn fire, grow tall in the Giant Mirror, then lift the puppy down and take it to the gate.", new Vector3(0.0f, 1.5f, 100.0f), new Vector3(0.0f, 0f, 50.0f), false)),
        new PlainLevel(new LevelSpec(14, Vector3.Zero, new Vector3(0.0f, 0.0f, 0.0f), 0f, 70f, "The grand delivery! Ride the last puppy to the big shelter. Skip the mud, wait for the bridge and look out for trains.", new Vector3(0.0f, 1.5f, 196.0f), new Vector3(0.0f, 0f, 98.0f), false)),
        new PlainLevel(new LevelSpec(15, Vector3.Zero, new Vector3(0.0f, 0.0f, 0.0f), 0f, 35f, "Fetch the red ball from under the rope swing and bring it back to your owner on the bench.", new Vector3(0.0f, 1.5f, 100.0f), new Vector3(0.0f, 0f, 50.0f), false)),
        new PlainLevel(new LevelSpec(16, Vector3.Zero, new Vector3(0.0f, 0.0f, 0.0f), 0f, 40f, "Splash across the stream and push open the farm gate. The puppies are waiting on the other side!", new Vector3(0.0f, 1.5f, 100.0f), new Vector3(0.0f, 0f, 50.0f), false)),
        new PlainLevel(new LevelSpec(17, Vector3.Zero, new Vector3(0.0f, 0.0f, 0.0f), 0f, 50f, "A puppy is trapped in a crate! Tug the rope to open it, then lead the puppy out through the junkyard gate.", new Vector3(0.0f, 1.5f, 100.0f), new Vector3(0.0f, 0f, 50.0f), false)),
        new PlainLevel(new LevelSpec(18, Vector3.Zero, new Vector3(0.0f, 0.0f, 0.0f), 0f, 45f, "Before bedtime, hide your bone! Carry it through the dark garden, dig a hole in the soft soil, then go to your kennel.", new Vector3(0.0f, 1.5f, 100.0f), new Vector3(0.0f, 0f, 50.0f), true)),
        new PlainLevel(new LevelSpec(19, Vector3.Zero, new Vector3(0.0f, 0.0f, 0.0f), 0f, 50f, "A puppy is locked in the barn! Bark under the farmer's window to wake him, then run into the barn when the door opens.", new Vector3(0.0f, 1.5f, 100.0f), new Vector3(0.0f, 0f, 50.0f), false)),
        new PlainLevel(new LevelSpec(20, new Vector3(-5000, 0, 0), new Vector3(0.0f, 0.0f, 0.0f), 0f, 30f, "Race the three park dogs to the treat bowl! Tap Right and Left in turn, as fast as you can.", new Vector3(0.0f, 1.5f, 100.0f), new Vector3(0.0f, 0f, 50.0f), false)),
        new PlainLevel(new LevelSpec(21, Vector3.Zero, new Vector3(0.0f, 0.0f, 0.0f), 0f, 55f, "A puppy is stuck in a basket under a market stall. Carry it to its mother at the fountain, and the other puppies will follow!", new Vector3(0.0f, 1.5f, 100.0f), new Vector3(0.0f, 0f, 50.0f), false)),
        new PlainLevel(new LevelSpec(22, Vector3.Zero, new Vector3(0.0f, 0.0f, 0.0f), 0f, 50f, "A puppy is stranded on the floating pontoon. Run to the end of the pier and push the cart to slide the gangplank across.", new Vector3(0.0f, 1.5f, 100.0f), new Vector3(0.0f, 0f, 50.0f), false)),
        new PlainLevel(new LevelSpec(23, Vector3.Zero, new Vector3(0.0f, 0.0f, 0.0f), 0f, 65f, "A puppy is hiding under a tarp in the rail yard. Cross the tracks only when no train is coming, then lead it to the station hut.", new Vector3(0.0f, 1.5f, 100.0f), new Vector3(0.0f, 0f, 50.0f), false)),
        new PlainLevel(new LevelSpec(24, Vector3.Zero, new Vector3(0.0f, 0.0f, 0.0f), 0f, 60f, "Someone left the campfire burning! Kick sand on it, bury your bone under the big oak, then go back to the caravan.", new Vector3(0.0f, 1.5f, 100.0f), new Vector3(0.0f, 0f, 50.0f), true)),
        new PlainLevel(new LevelSpec(25, Vector3.Zero, new Vector3(0.0f, 0.0f, 0.0f), 0f, 55f, "A puppy is stuck on the island! Bark at the boathouse to get the toy boat, then steer it to the island and bring the puppy back.", new Vector3(0.0f, 1.5f, 100.0f), new Vector3(0.0f, 0f, 50.0f), false)),
        new PlainLevel(new LevelSpec(26, new Vector3(-5000, 0, 0), new Vector3(0.0f, 0.0f, -6.0f), 0f, 30f, "Beach race! This time you start a little behind the others, so keep tapping Right and Left without a pause.", new Vector3(0.0f, 1.5f, 100.0f), new Vector3(0.0f, 0f, 47.0f), false)),
        new PlainLevel(new LevelSpec(27, Vector3.Zero, new Vector3(0.0f, 0.0f, 0.0f), 0f, 55f, "A puppy is hiding in a big pipe on the building site. Fetch the squeaky toy, take it to the pipe, then lead the puppy to the site office.", new Vector3(0.0f, 1.5f, 100.0f), new Vector3(0.0f, 0f, 50.0f), false)),
        new PlainLevel(new LevelSpec(28, Vector3.Zero, new Vector3(0.0f, 0.0f, 0.0f), 0f, 65f, "A puppy is lost near the ski hut. Push open the village gate, cross the tram line with care and bring the puppy to the hut.", new Vector3(0.0f, 1.5f, 100.0f), new Vector3(0.0f, 0f, 50.0f), false)),
        new PlainLevel(new LevelSpec(29, Vector3.Zero, new Vector3(0.0f, 0.0f, 0.0f), 0f, 90f, "The great rescue! Cross the stream, put out the bonfire, free the last puppy and lead it over the railway and the bridge to the big shelter. Tap Run to go faster!", new Vector3(0.0f, 1.5f, 100.0f), new Vector3(0.0f, 0f, 50.0f), false)),
    };
}

/// <summary>A level laid out as open ground around its route.</summary>
internal sealed class PlainLevel : ILevelContent
{
    public PlainLevel(LevelSpec spec) { Spec = spec; }
    public LevelSpec Spec { get; }

    public void Build(LevelBuildContext context)
    {
        var palette = Spec.Night ? Palettes.Night : Palettes.Day;
        var ground = Scenery.Ground(context.Root, 260, 260, palette.Grass);
        ground.Transform.LocalPosition = new Vector3(0, 0, 100);
        var col = ground.AddComponent<BoxCollider>();
        col.Size = new Vector3(260, 1, 260);
        col.Center = new Vector3(0, -0.5f, 0);
    }
}
