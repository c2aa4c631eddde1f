/*
 * Builds a farm or wild animal as a small tree of scene nodes, with meshes made from boxes, cones
 * and rounded shapes. Create sends the kind to one of two builders; each reads that kind's sizes
 * and colours from a switch, asks MeshKit for meshes under keys that hold the kind, and hangs them
 * as named parts on a new root. Models look along +Z, with the L parts at negative X. Colours are
 * baked into the meshes, so no material is passed to Part.
 */
using System.Numerics;
using Morvane.Platform.Core;
using Morvane.Platform.Rendering;
using static Morvane.Game.Content.Models.Parts;

namespace Morvane.Game.Content.Models;

public enum Animal { Cow, Sheep, Goat, Cat, Hen, Duck, Duckling, Pigeon, Seagull, Owl }

/// <summary>
/// Farm and wild animals. Four-legged ones have Body, Head, Tail and LegFL/LegFR/LegBL/LegBR; birds have Body,
/// Head, WingL and WingR, so "graze", "peck", "swim" and "preen" can move the same parts on every kind.
/// </summary>
public static class Animals
{
    /// <summary>
    /// Body and Head are full box sizes and Leg is the height of the body's underside. Fluffy swaps
    /// the box body for a rounded one and also changes which colour goes on head, legs and tail.
    /// </summary>
    private sealed record Quad(Vector3 Body, float Leg, Vector3 Head, Color Coat, Color Face, Color Patch, bool Horns, bool Fluffy);

    /// <summary>
    /// The last arm is the cat's. Create sends only the four four-legged kinds here, so a new one
    /// needs its own arm or it comes out with the cat's sizes and colours.
    /// </summary>
    private static Quad Shape(Animal a) => a switch
    {
        Animal.Cow => new(new(0.9f, 0.9f, 1.8f), 0.6f, new(0.5f, 0.5f, 0.6f), Color.FromHex("#F5F1E8"), Color.FromHex("#F2B8B5"), Color.FromHex("#2E2E2E"), true, false),
        Animal.Sheep => new(new(0.7f, 0.6f, 1.0f), 0.35f, new(0.3f, 0.32f, 0.36f), Color.FromHex("#F4F1EA"), Color.FromHex("#2E2E33"), Color.FromHex("#2E2E33"), false, true),
        Animal.Goat => new(new(0.45f, 0.5f, 0.9f), 0.45f, new(0.25f, 0.28f, 0.38f), Color.FromHex("#D8CFC0"), Color.FromHex("#B9AC98"), Color.FromHex("#7A6A55"), true, false),
        _ => new(new(0.22f, 0.24f, 0.5f), 0.16f, new(0.2f, 0.18f, 0.18f), Color.FromHex("#F28C28"), Color.FromHex("#F6C08A"), Color.FromHex("#B85F12"), false, false),
    };

    /// <summary>
    /// Any kind not named in the first arm is built as a bird, so a new four-legged kind has to be
    /// added there as well as in Shape.
    /// </summary>
    public static GameObject Create(Transform? parent, Animal kind, string? name = null) => kind switch
    {
        Animal.Cow or Animal.Sheep or Animal.Goat or Animal.Cat => FourLegged(parent, kind, name ?? kind.ToString()),
        _ => Bird(parent, kind, name ?? kind.ToString()),
    };

    private static GameObject FourLegged(Transform? parent, Animal kind, string name)
    {
        var s = Shape(kind);
        string k = kind.ToString();
        // The key holds the kind because the builder bakes in that kind's sizes and colours;
        // without it, two kinds would ask for different meshes under one name.
        var body = MeshKit.Get("animal." + k + ".body", b =>
        {
            if (s.Fluffy)
            {
                b.Ellipsoid(Vector3.Zero, s.Body * 0.55f, 8, s.Coat);
                b.Sphere(new Vector3(0, s.Body.Y * 0.3f, 0.1f), s.Body.X * 0.4f, 6, MeshBuilder.Shade(s.Coat, 1.05f));
            }
            else
            {
                b.Box(Vector3.Zero, s.Body, s.Coat);
                if (kind == Animal.Cow)
                {
                    // A patch is 0.01 thick and centred 0.005 outside the body, so its inner face
                    // touches the coat and its outer face stands clear. For the cow it spans x
                    // 0.45 to 0.46.
                    b.Box(new Vector3(s.Body.X / 2 + 0.005f, 0.1f, 0.2f), new Vector3(0.01f, 0.4f, 0.5f), s.Patch);
                    b.Box(new Vector3(-s.Body.X / 2 - 0.005f, -0.05f, -0.4f), new Vector3(0.01f, 0.45f, 0.6f), s.Patch);
                    b.Box(new Vector3(0, s.Body.Y / 2 + 0.005f, -0.3f), new Vector3(0.5f, 0.01f, 0.5f), s.Patch);
                    b.Sphere(new Vector3(0, -s.Body.Y / 2, -0.5f), 0.15f, 6, s.Face);
                }
            }
        });
        var head = MeshKit.Get("animal." + k + ".head", b =>
        {
            // The head's origin is its joint with the body, not its centre: the box runs from -0.1
            // to 0.9 of its depth. The cow's 0.6 deep head reaches 0.06 back into the body, which
            // hides the seam when it turns.
            b.Box(new Vector3(0, 0, s.Head.Z * 0.4f), s.Head, s.Fluffy ? s.Face : s.Coat);
            b.Box(new Vector3(0, -s.Head.Y * 0.2f, s.Head.Z * 0.9f), s.Head * new Vector3(0.7f, 0.5f, 0.3f), s.Face);
            // The head box ends at 0.9 of its depth, so the extra 0.005 puts the 0.01 thick eyes
            // just in front of that face.
            float ex = s.Head.X * 0.3f, ey = s.Head.Y * 0.2f, ez = s.Head.Z * 0.9f + 0.005f;
            b.Box(new Vector3(-ex, ey, ez), new Vector3(s.Head.X * 0.12f, s.Head.X * 0.12f, 0.01f), KitColors.Eye);
            b.Box(new Vector3(ex, ey, ez), new Vector3(s.Head.X * 0.12f, s.Head.X * 0.12f, 0.01f), KitColors.Eye);
            if (s.Horns)
                foreach (var x in new[] { -1f, 1f })
                    b.Cone(new Vector3(x * s.Head.X * 0.3f, s.Head.Y / 2, s.Head.Z * 0.2f), s.Head.X * 0.08f, s.Head.Y * 0.4f, 5, Color.FromHex("#EDE3CF"));
            if (kind == Animal.Cat)
                foreach (var x in new[] { -1f, 1f })
                    b.Cone(new Vector3(x * s.Head.X * 0.3f, s.Head.Y / 2, s.Head.Z * 0.3f), s.Head.X * 0.15f, s.Head.Y * 0.5f, 4, s.Coat);
            else
                foreach (var x in new[] { -1f, 1f })
                    b.Box(new Vector3(x * s.Head.X * 0.6f, s.Head.Y * 0.25f, s.Head.Z * 0.2f), new Vector3(s.Head.X * 0.3f, s.Head.Y * 0.15f, s.Head.Z * 0.2f), s.Patch);
        });
        var leg = MeshKit.Get("animal." + k + ".leg", b =>
        {
            // Leg width follows body width, with a floor of 0.05. The cow gets 0.9 * 0.18 = 0.162;
            // only the cat, at 0.22 * 0.18 = 0.04, is raised to the floor.
            float w = MathF.Max(0.05f, s.Body.X * 0.18f);
            // The leg hangs down from its origin, so rotating the part swings it from the top.
            b.Box(new Vector3(0, -s.Leg / 2, 0), new Vector3(w, s.Leg, w), s.Fluffy ? s.Patch : s.Coat);
            // The hoof is 0.06 high and centred 0.03 above the leg's end, so both stop at the same
            // level; the extra 5% width keeps its sides outside the leg's.
            b.Box(new Vector3(0, -s.Leg + 0.03f, 0), new Vector3(w * 1.05f, 0.06f, w * 1.05f), s.Patch);
        });
        var tail = MeshKit.Get("animal." + k + ".tail", b =>
        {
            // A cat's tail is measured from body length, the others from body height: 0.45 for the
            // cat, 0.3 for the sheep. It runs back from the origin, so it turns at its root.
            float t = kind == Animal.Cat ? s.Body.Z * 0.9f : s.Body.Y * 0.5f;
            b.Box(new Vector3(0, 0, -t / 2), new Vector3(0.05f, 0.05f, t), s.Fluffy ? s.Coat : s.Patch);
        });
        // Puts the body's underside on top of the legs: 0.6 + 0.45 = 1.05 for the cow. A fluffy
        // body is lowered by 0.05 so its round underside covers the leg tops.
        float bodyY = s.Leg + s.Body.Y / 2 - (s.Fluffy ? 0.05f : 0f);
        var root = Node(name, parent);
        Part("Body", root.Transform, body, pos: new Vector3(0, bodyY, 0), shadow: MathF.Max(s.Body.X, s.Body.Z) * 0.55f);
        Part("Head", root.Transform, head, pos: new Vector3(0, bodyY + s.Body.Y * 0.35f, s.Body.Z / 2));
        Part("Tail", root.Transform, tail, pos: new Vector3(0, bodyY + s.Body.Y * 0.3f, -s.Body.Z / 2), euler: new Vector3(kind == Animal.Cat ? -50 : 30, 0, 0));
        float lx = s.Body.X * 0.32f, lz = s.Body.Z * 0.36f;
        // All four legs share one mesh, which is symmetric, and pivot at height Leg, so their ends
        // rest at the root's level.
        Part("LegFL", root.Transform, leg, pos: new Vector3(-lx, s.Leg, lz));
        Part("LegFR", root.Transform, leg, pos: new Vector3(lx, s.Leg, lz));
        Part("LegBL", root.Transform, leg, pos: new Vector3(-lx, s.Leg, -lz));
        Part("LegBR", root.Transform, leg, pos: new Vector3(lx, s.Leg, -lz));
        return root;
    }

    /// <summary>
    /// Size is the one scale: the builder multiplies nearly every length by it, so a duckling is
    /// mostly a smaller duck in other colours. Upright picks the owl's proportions.
    /// </summary>
    private sealed record BirdShape(float Size, Color Body, Color Head, Color Wing, Color Beak, bool Upright);

    /// <summary>
    /// The last arm is the owl's, and any kind without its own arm would get it.
    /// </summary>
    private static BirdShape Bird(Animal a) => a switch
    {
        Animal.Hen => new(0.35f, Color.FromHex("#F2E6D0"), Color.FromHex("#F2E6D0"), Color.FromHex("#D9C7A8"), Color.FromHex("#F4A300"), false),
        Animal.Duck => new(0.35f, Color.FromHex("#F6F6F0"), Color.FromHex("#2E7D4F"), Color.FromHex("#DAD6C8"), Color.FromHex("#FF9F1C"), false),
        Animal.Duckling => new(0.16f, Color.FromHex("#FFE066"), Color.FromHex("#FFE066"), Color.FromHex("#F4D35E"), Color.FromHex("#FF9F1C"), false),
        Animal.Pigeon => new(0.25f, Color.FromHex("#8E9AAF"), Color.FromHex("#5C677D"), Color.FromHex("#6E7B91"), Color.FromHex("#3A3A3A"), false),
        Animal.Seagull => new(0.35f, Color.FromHex("#F8F9FA"), Color.FromHex("#F8F9FA"), Color.FromHex("#9AA5B1"), Color.FromHex("#F4B400"), false),
        _ => new(0.4f, Color.FromHex("#8D6E4C"), Color.FromHex("#A98563"), Color.FromHex("#6E5238"), Color.FromHex("#E0B040"), true),
    };

    private static GameObject Bird(Transform? parent, Animal kind, string name)
    {
        var s = Bird(kind);
        string k = kind.ToString();
        float z = s.Size;
        var body = MeshKit.Get("bird." + k + ".body", b =>
        {
            // Half-sizes of the body: taller than long when upright, longer than tall otherwise.
            // The legs below and the wing offset wx are worked out from the same factors.
            var r = s.Upright ? new Vector3(z * 0.45f, z * 0.6f, z * 0.45f) : new Vector3(z * 0.4f, z * 0.35f, z * 0.55f);
            b.Ellipsoid(Vector3.Zero, r, 8, s.Body);
            b.Cone(new Vector3(0, s.Upright ? -r.Y * 0.6f : 0, -r.Z * 0.8f), z * 0.12f, -0f + z * 0.3f, 4, s.Wing);
            // Legs belong to the body mesh, so they cannot be moved on their own. Duck and
            // Duckling have none.
            if (kind is Animal.Hen or Animal.Pigeon or Animal.Seagull or Animal.Owl)
                foreach (var x in new[] { -z * 0.12f, z * 0.12f })
                    b.Box(new Vector3(x, -r.Y - z * 0.12f, 0), new Vector3(z * 0.05f, z * 0.25f, z * 0.05f), s.Beak);
        });
        var head = MeshKit.Get("bird." + k + ".head", b =>
        {
            b.Sphere(Vector3.Zero, z * (s.Upright ? 0.36f : 0.24f), 6, s.Head);
            b.Cone(new Vector3(0, -z * 0.02f, z * (s.Upright ? 0.3f : 0.2f)), z * 0.06f, z * 0.15f, 4, s.Beak);
            float ex = z * (s.Upright ? 0.14f : 0.1f), ey = z * 0.06f, ez = z * (s.Upright ? 0.31f : 0.2f);
            var eye = s.Upright ? Color.FromHex("#FFC300") : KitColors.Eye;
            b.Box(new Vector3(-ex, ey, ez), new Vector3(z * 0.09f, z * 0.09f, 0.01f), eye);
            b.Box(new Vector3(ex, ey, ez), new Vector3(z * 0.09f, z * 0.09f, 0.01f), eye);
            if (kind == Animal.Hen) b.Box(new Vector3(0, z * 0.25f, 0), new Vector3(z * 0.05f, z * 0.12f, z * 0.2f), Color.FromHex("#E63946"));
        });
        var wing = MeshKit.Get("bird." + k + ".wing", b => b.Box(new Vector3(0, 0, -z * 0.1f), new Vector3(z * 0.06f, z * 0.3f, z * 0.6f), s.Wing));
        // Swimmers sit low: a duck's centre is at 0.0525 and its half-height is 0.1225, so 0.07 of
        // it lies below the root's level, as if in water.
        float bodyY = kind is Animal.Duck or Animal.Duckling ? z * 0.15f : z * 0.5f;
        var root = Node(name, parent);
        Part("Body", root.Transform, body, pos: new Vector3(0, bodyY, 0), shadow: z * 0.6f);
        Part("Head", root.Transform, head, pos: s.Upright ? new Vector3(0, bodyY + z * 0.8f, 0) : new Vector3(0, bodyY + z * 0.4f, z * 0.45f));
        // Must match the body's half-width r.X, or the wings would float beside the body or sink
        // into it.
        float wx = s.Upright ? z * 0.45f : z * 0.4f;
        Part("WingL", root.Transform, wing, pos: new Vector3(-wx, bodyY + z * 0.05f, 0));
        Part("WingR", root.Transform, wing, pos: new Vector3(wx, bodyY + z * 0.05f, 0));
        return root;
    }
}
