using System.Numerics;
using Morvane.Game.Content.Models;
using Morvane.Game.Demo;
using Morvane.Game.Mechanics.Ambient;
using Morvane.Game.Scenes.Levels.Kit;
using Morvane.Game.Scenes.Prefabs;
using Morvane.Platform.Core;
using Morvane.Platform.Physics;
using Morvane.Platform.Rendering;

namespace Morvane.Game.Scenes.Levels.SetPieces;

/// <summary>
/// The lift bridge over a canal at x = 0 (the market town, the grand delivery, the great rescue): four towers and the
/// raised deck with the barrier arm before it, laid out with the level; and, in play, the deck that comes down once the
/// zone before the canal is walked or ridden through.
/// </summary>
public sealed class LiftBridge
{
    /// <summary>The lowering deck's name, which the autopilot watches.</summary>
    public const string MoverName = "DeckMover";

    /// <summary>The deck takes 3 s to come down at 2 m/s.</summary>
    public const float DeckSpeed = 2f;

    private const float DeckUpY = 6f;

    /// <summary>The deck's width: the road over the bridge, and the gap left in the canal's kerbs for it.</summary>
    public static readonly SpanX Span = new(-3f, 3f);

    private LiftBridge(GameObject deckUp, GameObject barrier, float deckZ)
    {
        DeckUp = deckUp;
        Barrier = barrier;
        DeckZ = deckZ;
    }

    /// <summary>The raised deck, hidden as the lowering starts.</summary>
    public GameObject DeckUp { get; }

    /// <summary>
    /// The barrier arm across the road and the guards across the gap at both banks: they go only once the lowered deck
    /// is down, so nobody walks or rides into the canal while it comes down.
    /// </summary>
    public GameObject Barrier { get; }

    /// <summary>The deck's middle, halfway across the canal.</summary>
    public float DeckZ { get; }

    /// <summary>The bridge's fixed parts over the canal's <paramref name="banks"/>, the barrier arm across the road at <paramref name="barrierZ"/>.</summary>
    public static LiftBridge Lay(LevelKit k, SpanZ banks, float barrierZ)
    {
        var t = k.Terrain;
        var (z0, z1) = (banks.From, banks.To);
        foreach (var x in new[] { -5f, 5f })
            foreach (var z in new[] { z0, z1 })
                t.Wall(new Vector3(x, 5f, z), new Vector3(2f, 10f, 2f), LevelKit.Concrete, MeshBuilder.Shade(LevelKit.Concrete, 1.1f));
        t.Decor(new Vector3(0, 9.8f, z0), new Vector3(12f, 0.4f, 1f), KitColors.DarkWood);
        t.Decor(new Vector3(0, 9.8f, z1), new Vector3(12f, 0.4f, 1f), KitColors.DarkWood);
        var deck = k.Props.SwitchableBox("DeckUp", new Vector3(0, DeckUpY, banks.Mid), new Vector3(Span.Width, 0.4f, 18f), KitColors.Wood);
        var barrier = new GameObject("Barrier", k.Root);
        var arm = Content.Models.Scenery.Block(barrier.Transform, new Vector3(8f, 0.2f, 0.2f), Color.FromHex("#D62828"), KitColors.White, "BarrierArm");
        arm.Transform.Position = k.Root.TransformPoint(new Vector3(0, 1f, barrierZ));
        StaticWorld.Unmerge(arm);
        // the arm's collider runs the full road width so nothing slips past it
        var armCol = new GameObject("BarrierBlock", barrier.Transform) { Layer = LevelKit.WallsLayer };
        armCol.Transform.Position = k.Root.TransformPoint(new Vector3(0, 1f, barrierZ));
        armCol.AddComponent<BoxCollider>().Size = new Vector3(8f, 2f, 0.3f);
        // ...and whoever goes round its end still meets a guard across the gap in each bank's kerb
        foreach (var z in new[] { z0 + 0.15f, z1 - 0.15f })
        {
            var guard = new GameObject("BankGuard", barrier.Transform) { Layer = LevelKit.WallsLayer };
            guard.Transform.Position = k.Root.TransformPoint(new Vector3(Span.Mid, 0.6f, z));
            guard.AddComponent<BoxCollider>().Size = new Vector3(Span.Width, 1.2f, 0.3f);
        }
        t.Decor(new Vector3(-4.3f, 0.6f, barrierZ), new Vector3(0.4f, 1.2f, 0.4f), KitColors.White);
        return new LiftBridge(deck, barrier, banks.Mid);
    }

    /// <summary>
    /// The lowering deck: DeckMover (hidden) slides from the raised deck's height to its top at y 0
    /// (<see cref="MoveToDestination"/>, 2 m/s), and an event zone at <paramref name="zone"/> shows it and hides DeckUp.
    /// </summary>
    public GameObject Lower(Transform root, Vector3 zone, GameObject noButton)
    {
        var start = new GameObject("DeckTop", root);
        start.Transform.LocalPosition = new Vector3(0, DeckUp.Transform.LocalPosition.Y, DeckZ);
        var end = new GameObject("DeckDown", root);
        end.Transform.LocalPosition = new Vector3(0, -0.2f, DeckZ);
        var deck = new GameObject(MoverName, root);
        deck.Transform.LocalPosition = start.Transform.LocalPosition;
        var r = deck.AddComponent<MeshRenderer>();
        r.Mesh = MeshKit.Get("bridge.deck", static b =>
        {
            b.Box(Vector3.Zero, new Vector3(6f, 0.4f, 18f), KitColors.DarkWood, KitColors.Wood);
            for (int i = 0; i < 9; i++) b.Box(new Vector3(0, 0.205f, -8f + i * 2f), new Vector3(5.8f, 0.01f, 0.12f), KitColors.DarkWood);
            b.Box(new Vector3(-2.9f, 0.6f, 0), new Vector3(0.15f, 0.8f, 18f), KitColors.White);
            b.Box(new Vector3(2.9f, 0.6f, 0), new Vector3(0.15f, 0.8f, 18f), KitColors.White);
        });
        r.Material = MaterialKit.Vertex;
        deck.AddComponent<BoxCollider>().Size = new Vector3(Span.Width, 0.4f, 18f);
        // the deck's white rails hold whoever crosses on it
        foreach (var x in new[] { -2.9f, 2.9f })
        {
            var rail = new GameObject("Rail", deck.Transform) { Layer = LevelKit.WallsLayer };
            rail.Transform.LocalPosition = new Vector3(x, 0.6f, 0);
            rail.AddComponent<BoxCollider>().Size = new Vector3(0.15f, 0.8f, 18f);
        }
        var mover = deck.AddComponent<MoveToDestination>();
        mover.startMarker = start.Transform;
        mover.endMarker = end.Transform;
        mover.speed = DeckSpeed;
        deck.AddComponent<OpenOnArrival>().open = new[] { Barrier };
        deck.SetActive(false);
        // the raised deck shows that the bridge is up but not what lowers it: the zone is marked on the road
        Zones.EventZone(root, "BridgeZone", zone, noButton, new[] { deck }, new[] { DeckUp }, marked: true);
        return deck;
    }

    /// <summary>For the autopilot: the lowered deck has come down to the road.</summary>
    public static Func<AutoDriver, bool> Down { get; } = Auto.Local(MoverName, p => p.Y <= 0);
}
