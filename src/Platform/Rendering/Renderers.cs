using System.Numerics;
using Morvane.Platform.Core;

namespace Morvane.Platform.Rendering;

/// <summary>Draws a mesh at its object's transform while enabled and active.</summary>
public sealed class MeshRenderer : Behaviour
{
    public Mesh? Mesh { get; set; }
    public Material? Material { get; set; }

    /// <summary>Scenery that never moves: the host merges static renderers of a scene into a few big meshes.</summary>
    public bool IsStatic { get; set; }

    /// <summary>A soft dark blob under moving bodies so nothing seems to float.</summary>
    public bool CastsBlobShadow { get; set; }
    public float BlobShadowRadius { get; set; } = 0.5f;

    private Vector3 probedAt = new(float.NaN);
    private float probedGround;
    private int probedFrame;

    /// <summary>Frames a still shadow keeps its ground before it looks again (something may have moved under it).</summary>
    public const int ShadowProbeFrames = 30;

    /// <summary>
    /// The height the blob shadow lies at: the solid ground below (a ray down through <paramref name="world"/>), else
    /// the object's parent when it stands lower (a character's root is at its feet while the shadow is cast by its
    /// body), else the bottom of the mesh. The ray is cast again only when the renderer moved or every
    /// <see cref="ShadowProbeFrames"/> frames, so a still crowd costs nothing per frame.
    /// </summary>
    public float BlobShadowGround(Physics.PhysicsWorld? world, int frame)
    {
        var t = Transform;
        var p = t.Position;
        float meshBottom = p.Y + (Mesh?.BoundsMin.Y ?? 0f) * t.LossyScale.Y;
        var at = new Vector3(p.X, meshBottom, p.Z);
        if (at == probedAt && (uint)(frame - probedFrame) < ShadowProbeFrames) return probedGround;
        probedAt = at;
        probedFrame = frame;
        if (world != null && GroundBelow(world, t, new Vector3(p.X, meshBottom + 0.5f, p.Z), out float ground))
            probedGround = ground;
        else if (t.Parent is { } parent && parent.Position.Y < meshBottom) probedGround = parent.Position.Y;
        else probedGround = meshBottom;
        return probedGround;
    }

    /// <summary>
    /// The first surface below <paramref name="origin"/> that is not the caster's own body. A walker's box ends about
    /// where the probe starts (a dog's at its back), so whether the ray met the box's top or went down to the ground
    /// was left to rounding and to how high the body is drawn: the shadow flickered onto the walker's back.
    /// </summary>
    private static bool GroundBelow(Physics.PhysicsWorld world, Transform caster, Vector3 origin, out float ground)
    {
        for (int i = 0; i < 4; i++)
        {
            if (!world.Raycast(origin, -Vector3.UnitY, 30f, Physics.Physics.DefaultRaycastLayers, out var hit)) break;
            if (hit.Collider is not { } c || !caster.IsChildOf(c.Transform))
            {
                ground = hit.Point.Y;
                return true;
            }
            // From just inside its own collider the ray no longer meets it.
            origin = new Vector3(origin.X, hit.Point.Y - 1e-3f, origin.Z);
        }
        ground = 0f;
        return false;
    }

    /// <summary>Hidden from the main camera, seen only by the minimap pass (map icons).</summary>
    public bool MinimapOnly { get; set; }
}

/// <summary>Where the player looks from. The active, enabled camera with the highest depth draws the world.</summary>
public sealed class Camera : Behaviour
{
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.1f;
    public float FarClip { get; set; } = 600f;
    public int Depth { get; set; }
    public Color Background { get; set; } = new(0.56f, 0.78f, 0.95f);

    /// <summary>Drawn into a picture instead of the window (the minimap).</summary>
    public bool IsMinimap { get; set; }
    public float OrthographicSize { get; set; }
}

/// <summary>
/// The scene's directional light with its whole lighting set (ambient, sky and fog): showing one light object and
/// hiding another switches day for night.
/// </summary>
public sealed class Light : Behaviour
{
    public Color Color { get; set; } = new(1f, 0.96f, 0.88f);
    public float Intensity { get; set; } = 1f;
    public Color Ambient { get; set; } = new(0.45f, 0.48f, 0.55f);
    public Color Sky { get; set; } = new(0.56f, 0.78f, 0.95f);
    public Color FogColor { get; set; } = new(0.70f, 0.84f, 0.95f);
    public float FogStart { get; set; } = 60f;
    public float FogEnd { get; set; } = 400f;

    /// <summary>Direction the light travels, from the object's forward.</summary>
    public Vector3 Direction => Transform.Forward;
}

/// <summary>A point light (lamp posts, fires); the renderer uses the nearest few.</summary>
public sealed class PointLight : Behaviour
{
    public Color Color { get; set; } = new(1f, 0.8f, 0.5f);
    public float Range { get; set; } = 12f;
    public float Intensity { get; set; } = 1f;
}
