using System.Numerics;
using Morvane.Platform.Core;
using Morvane.Platform.Rendering;

namespace Morvane.Platform.Kits;

public enum MinimapIconShape
{
    /// <summary>A round dot (goals, dogs).</summary>
    Dot,
    /// <summary>An arrowhead that turns with its object's heading (the player).</summary>
    Arrow,
}

/// <summary>
/// Marks its object on the minimap: a flat, unlit shape that only the minimap pass draws, kept level above the object
/// and a fixed size in metres whatever the object's tilt or scale. It shows and hides with this component.
/// The shape lives on a child object named <see cref="ChildName"/>, added last so lookups of the object's own
/// renderers find those first.
/// </summary>
public sealed class MinimapIcon : Script
{
    public const string ChildName = "MinimapIcon";

    private Color color = new(1f, 0.85f, 0.1f);
    private MinimapIconShape shape;
    private Material? material;

    /// <summary>The icon's renderer (null until the icon is first shown).</summary>
    public MeshRenderer? Renderer { get; private set; }

    public Color Color
    {
        get => color;
        set { color = value; if (material != null) material.Color = value; }
    }

    public MinimapIconShape Shape
    {
        get => shape;
        set { shape = value; if (Renderer != null) Renderer.Mesh = Meshes.For(Engine, value); }
    }

    private float size = 4f, lift = 20f;

    /// <summary>Width of the icon in metres on the map.</summary>
    public float Size { get => size; set => size = KitMath.Finite(value, nameof(Size)); }

    /// <summary>Metres above the object, so the icon draws over the ground and roofs near it.</summary>
    public float Lift { get => lift; set => lift = KitMath.Finite(value, nameof(Lift)); }

    protected internal override void OnCreate()
    {
        var go = new GameObject(Engine, ChildName, Transform);
        material = new Material("minimap icon", color) { Unlit = true };
        Renderer = go.AddComponent<MeshRenderer>();
        Renderer.Mesh = Meshes.For(Engine, shape);
        Renderer.Material = material;
        Renderer.MinimapOnly = true;
        Place();
    }

    protected internal override void OnEnable()
    {
        if (Renderer == null || Renderer.IsDestroyed) return;
        Renderer.Enabled = true;
        Place();
    }

    protected internal override void OnDisable()
    {
        if (Renderer != null && !Renderer.IsDestroyed) Renderer.Enabled = false;
    }

    protected internal override void OnLateUpdate() => Place();

    protected internal override void OnDestroy()
    {
        // Removed on its own: take the shape with it (with the whole object it goes anyway).
        if (Renderer != null && !Renderer.GameObject.IsDestroyed) Engine.Destroy(Renderer.GameObject);
    }

    private void Place()
    {
        var r = Renderer;
        if (r == null || r.IsDestroyed) return;
        var owner = Transform;
        var icon = r.Transform;
        var rotation = Quaternion.Identity;
        if (shape == MinimapIconShape.Arrow && KitMath.Flat(owner.Forward, out var heading))
            rotation = Transform.LookRotation(heading, Vector3.UnitY);
        icon.SetPositionAndRotation(owner.Position + new Vector3(0, Lift, 0), rotation);
        // Undo the owner's scale so the icon keeps its size in metres.
        var s = owner.LossyScale;
        float k = MathF.Max(0f, size);
        icon.LocalScale = new Vector3(Inverse(s.X) * k, Inverse(s.Y) * k, Inverse(s.Z) * k);
    }

    private static float Inverse(float v) => MathF.Abs(v) > 1e-6f ? 1f / v : 1f;

    /// <summary>The unit icon meshes, built once per engine and shared by every icon.</summary>
    private sealed class Meshes
    {
        private readonly Mesh dot, arrow;

        private Meshes()
        {
            dot = new MeshBuilder().Disc(Vector3.Zero, 0.5f, 16, Color.White).Build("minimap dot");
            // Pointing along +z, centred so it turns about the object's position.
            arrow = new MeshBuilder()
                .Triangle(new Vector3(0, 0, 0.5f), new Vector3(0.4f, 0, -0.45f), new Vector3(0, 0, -0.2f), Color.White)
                .Triangle(new Vector3(0, 0, 0.5f), new Vector3(0, 0, -0.2f), new Vector3(-0.4f, 0, -0.45f), Color.White)
                .Build("minimap arrow");
        }

        public static Mesh For(Engine engine, MinimapIconShape shape)
        {
            var m = engine.TryService<Meshes>();
            if (m == null) { m = new Meshes(); engine.SetService(m); }
            return shape == MinimapIconShape.Arrow ? m.arrow : m.dot;
        }
    }
}
