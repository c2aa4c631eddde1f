using System.Numerics;
using Morvane.Platform.Rendering;

namespace Morvane.Platform.Tests.Drawing;

/// <summary>The left-handed world must come out on screen as designed: +x right, +y up, fronts facing the viewer.</summary>
public class HandednessTests
{
    private static Vector3 Ndc(Vector3 world, Matrix4x4 view, Matrix4x4 proj)
    {
        var glPoint = new Vector3(world.X, world.Y, -world.Z);
        var clip = Vector4.Transform(new Vector4(glPoint, 1), view * proj);
        return new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
    }

    private static readonly Matrix4x4 Proj = CameraMath.Perspective(60 * MathF.PI / 180, 16f / 9f, 0.1f, 100f);

    [Theory]
    [InlineData(1, 0, 5, true, false)]    // right of the camera
    [InlineData(-1, 0, 5, false, false)]
    [InlineData(0, 1, 5, false, true)]    // above
    public void CameraLookingAlongPlusZSeesPlusXOnTheRight(float x, float y, float z, bool right, bool up)
    {
        var view = CameraMath.View(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY);
        var p = Ndc(new Vector3(x, y, z), view, Proj);
        if (x != 0) Assert.Equal(right, p.X > 0);
        if (y != 0) Assert.Equal(up, p.Y > 0);
        Assert.InRange(p.Z, -1f, 1f);
    }

    [Fact]
    public void NearAndFarClipMapToTheEdgesOfDepth()
    {
        var view = CameraMath.View(new Vector3(0, 0, -10), Vector3.UnitZ, Vector3.UnitY);
        Assert.Equal(-1f, Ndc(new Vector3(0, 0, -9.9f), view, Proj).Z, 3);
        Assert.Equal(1f, Ndc(new Vector3(0, 0, 90f), view, Proj).Z, 3);
        // behind the camera is outside the frustum
        Assert.True(Vector4.Transform(new Vector4(0, 0, 11, 1), view * Proj).W < 0);
    }

    [Fact]
    public void FrontFacesOfBuiltMeshesWindCounterClockwiseOnScreenAndBackFacesDoNot()
    {
        // A box seen from the side in front of it (-z), a bit above: its -z face and top face are fronts toward us.
        var box = MeshBuilder.UnitCube(Color.White);
        var eye = new Vector3(0.3f, 1.2f, -3f);
        var fwd = Vector3.Normalize(-eye);
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, fwd));   // left-handed cross: y × z = x
        var up = Vector3.Cross(fwd, right);
        var view = CameraMath.View(eye, fwd, up);
        int facing = 0, away = 0;
        for (int t = 0; t < box.TriangleCount; t++)
        {
            CameraMath.GlTriangle(box.Indices, t, out int a, out int b, out int c);
            var pa = Ndc(box.Positions[a], view, Proj); var pb = Ndc(box.Positions[b], view, Proj); var pc = Ndc(box.Positions[c], view, Proj);
            float signedArea = (pb.X - pa.X) * (pc.Y - pa.Y) - (pc.X - pa.X) * (pb.Y - pa.Y);
            var n = box.Normals[a];
            var centre = (box.Positions[a] + box.Positions[b] + box.Positions[c]) / 3;
            bool towardViewer = Vector3.Dot(n, eye - centre) > 0;
            Assert.Equal(towardViewer, signedArea > 0);   // GL's front: counter-clockwise
            if (towardViewer) facing++; else away++;
        }
        Assert.True(facing >= 4 && away >= 4);
    }
}
