using System.Numerics;
using Morvane.Platform.Core;
using Morvane.Platform.Rendering;
using static Morvane.Game.Content.Models.Parts;

namespace Morvane.Game.Content.Models;

/// <summary>
/// Shape cues, so a hazard or the goal is told apart by its outline as well as its colour: a warning triangle on
/// what hurts or stops the player, a paw print where the dog waits.
/// </summary>
public static class Signs
{
    public const string Warning = "WarningSign", Paw = "PawMark";

    private static readonly Color Rim = Color.FromHex("#1E1E22"), Plate = Color.FromHex("#FFC21A");

    /// <summary>A warning triangle 1 m a side in the x–y plane, centred on its root, readable from both faces.</summary>
    private static Mesh TriangleMesh => MeshKit.Get("sign.warning", static b =>
    {
        Span<Vector2> outer = [new(0, 0.5f), new(0.5f, -0.37f), new(-0.5f, -0.37f)];
        Span<Vector2> inner = [new(0, 0.33f), new(0.37f, -0.3f), new(-0.37f, -0.3f)];
        b.ExtrudeZ(outer, -0.03f, 0.03f, Rim);
        b.ExtrudeZ(inner, -0.045f, 0.045f, Plate);
        // the exclamation mark: a bar and a dot, standing proud of the plate on both faces
        b.Box(new Vector3(0, 0.03f, 0), new Vector3(0.08f, 0.28f, 0.11f), Rim);
        b.Box(new Vector3(0, -0.2f, 0), new Vector3(0.08f, 0.07f, 0.11f), Rim);
    });

    /// <summary>A paw print lying flat on its root: the heel pad and four toes, about 1.1 m across.</summary>
    private static Mesh PawMesh => MeshKit.Get("sign.paw", static b =>
    {
        b.Ellipsoid(new Vector3(0, 0, -0.2f), new Vector3(0.42f, 0.05f, 0.34f), 10, Color.White);
        for (int i = 0; i < 4; i++)
        {
            float a = MathF.PI * (0.2f + 0.2f * i);
            b.Ellipsoid(new Vector3(-MathF.Cos(a) * 0.52f, 0, MathF.Sin(a) * 0.5f - 0.05f), new Vector3(0.15f, 0.05f, 0.19f), 8, Color.White);
        }
    });

    /// <summary>A warning triangle of <paramref name="size"/> metres standing at <paramref name="pos"/> on <paramref name="parent"/>.</summary>
    public static GameObject WarningSign(Transform parent, Vector3 pos, float size = 1f, float yaw = 0f, bool isStatic = false)
    {
        var go = Part(Warning, parent, TriangleMesh, MaterialKit.Vertex, pos, new Vector3(0, yaw, 0), isStatic);
        go.Transform.LocalScale = new Vector3(size);
        return go;
    }

    /// <summary>A glowing paw print lying at <paramref name="pos"/> on <paramref name="parent"/>.</summary>
    public static GameObject PawMark(Transform parent, Vector3 pos, float size = 1f)
    {
        var go = Part(Paw, parent, PawMesh, MaterialKit.Glow(Color.FromHex("#FFF6DA"), 0.8f), pos);
        go.Transform.LocalScale = new Vector3(size);
        return go;
    }
}
