using System.Numerics;
using Morvane.Platform.Core;
using Morvane.Platform.Rendering;
using Morvane.Platform.Tests.Core;

namespace Morvane.Platform.Tests.Drawing;

/// <summary>A camera's view and projection, and the view volume culling tests against.</summary>
public class RenderViewTests
{
    private static Vector3 Ndc(Vector3 world, in RenderView v)
    {
        var clip = Vector4.Transform(new Vector4(CameraMath.ToGl(world), 1), v.View * v.Projection);
        return new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
    }

    private static Camera Cam(Vector3 at, Vector3 euler, Action<Camera>? set = null)
    {
        Camera? cam = null;
        using var host = TestHost.Started(_ =>
        {
            var go = new GameObject("Cam");
            go.Transform.Position = at;
            go.Transform.EulerAngles = euler;
            cam = go.AddComponent<Camera>();
            set?.Invoke(cam);
        });
        return cam!;
    }

    [Fact]
    public void A_perspective_camera_sees_what_is_in_front_within_its_field_of_view()
    {
        // Turned to look along +x from (10, 2, 0), 60° high, 16:9.
        var view = RenderView.Of(Cam(new Vector3(10, 2, 0), new Vector3(0, 90, 0), c => { c.FarClip = 50f; c.NearClip = 0.5f; }), 16f / 9f, orthographic: false);
        Assert.Equal(new Vector3(10, 2, 0), view.Eye);
        Assert.Equal(new Vector3(10, 2, -0f), view.GlEye);
        var ahead = Ndc(new Vector3(30, 2, 0), view);
        Assert.Equal(0f, ahead.X, 3);
        Assert.Equal(0f, ahead.Y, 3);
        Assert.True(Ndc(new Vector3(30, 2, -5), view).X > 0);   // looking along +x, -z is on the right
        Assert.True(Ndc(new Vector3(30, 5, 0), view).Y > 0);
        Assert.Equal(-1f, Ndc(new Vector3(10.5f, 2, 0), view).Z, 3);
        Assert.Equal(1f, Ndc(new Vector3(60, 2, 0), view).Z, 3);
        // The top edge of the view: 30° above the axis.
        float top = 20f * MathF.Tan(MathF.PI / 6);
        Assert.Equal(1f, Ndc(new Vector3(30, 2 + top, 0), view).Y, 3);

        Assert.True(view.Frustum.Contains(new Vector4(CameraMath.ToGl(new Vector3(30, 2, 0)), 0.1f)));
        Assert.False(view.Frustum.Contains(new Vector4(CameraMath.ToGl(new Vector3(0, 2, 0)), 0.1f)));     // behind
        Assert.False(view.Frustum.Contains(new Vector4(CameraMath.ToGl(new Vector3(70, 2, 0)), 1f)));      // past the far plane
        Assert.True(view.Frustum.Contains(new Vector4(CameraMath.ToGl(new Vector3(70, 2, 0)), 11f)));      // reaching back into it
        Assert.False(view.Frustum.Contains(new Vector4(CameraMath.ToGl(new Vector3(30, 2 + top + 2, 0)), 1f)));
        Assert.True(view.Frustum.Contains(new Vector4(CameraMath.ToGl(new Vector3(30, 2 + top + 0.5f, 0)), 1f)));
    }

    [Theory]
    [InlineData(40f, 40f)]
    [InlineData(0f, 1f)]   // no size set: a metre, not a division by zero
    public void A_map_camera_looks_straight_down_with_north_up_over_its_size(float size, float half)
    {
        var cam = Cam(new Vector3(5, 50, 5), new Vector3(90, 0, 0), c => { c.OrthographicSize = size; c.IsMinimap = true; });
        Assert.True(RenderView.LooksDown(cam));
        var view = RenderView.Of(cam, 1f, orthographic: true);
        Assert.Equal(1f, Ndc(new Vector3(5, 0, 5 + half), view).Y, 3);   // +z at the top edge
        Assert.Equal(1f, Ndc(new Vector3(5 + half, 0, 5), view).X, 3);   // +x at the right edge
        // The same map view from above, as the baked ground takes it.
        var bake = RenderView.TopDown(new Vector3(5, 50, 5), half, 100f);
        Assert.Equal(Ndc(new Vector3(5 + half * 0.5f, 0, 5 - half * 0.25f), view).X, Ndc(new Vector3(5 + half * 0.5f, 0, 5 - half * 0.25f), bake).X, 3);
        Assert.Equal(Ndc(new Vector3(5 + half * 0.5f, 0, 5 - half * 0.25f), view).Y, Ndc(new Vector3(5 + half * 0.5f, 0, 5 - half * 0.25f), bake).Y, 3);
        Assert.False(RenderView.LooksDown(Cam(Vector3.Zero, new Vector3(80, 0, 0))));
    }

    [Fact]
    public void An_instance_carries_its_colour_where_the_projective_row_was_and_keeps_its_place()
    {
        var world = Matrix4x4.CreateScale(2) * Matrix4x4.CreateFromYawPitchRoll(0.4f, 0.1f, 0) * Matrix4x4.CreateTranslation(3, 4, 5);
        var m = CameraMath.Instance(world, new Color(0.1f, 0.2f, 0.3f, 0.4f));
        Assert.Equal(new Vector4(0.1f, 0.2f, 0.3f, 0.4f), new Vector4(m.M41, m.M42, m.M43, m.M44));
        var model = CameraMath.GlModel(world);
        m.M41 = m.M42 = m.M43 = 0; m.M44 = 1;
        Assert.Equal(model, m);
        // GL reads it column-major: the translation sits in the last column, mirrored in z.
        Assert.Equal(new Vector3(3, 4, -5), new Vector3(model.M14, model.M24, model.M34));

        var sphere = CameraMath.GlSphere(MeshBuilder.UnitCube(Color.White), world);
        Assert.Equal(new Vector3(3, 4, -5), new Vector3(sphere.X, sphere.Y, sphere.Z));
        Assert.Equal(MathF.Sqrt(3), sphere.W, 3);   // half the cube's diagonal, twice as big
    }
}
