using System.Numerics;
using Pelloran.Engine;

namespace Pelloran.Engine.Tests;

public class RotationsTests
{
    [Theory]
    [InlineData(0f, 0f, 0f, 1f)]
    [InlineData(90f, 1f, 0f, 0f)]
    [InlineData(270f, -1f, 0f, 0f)]
    [InlineData(180f, 0f, 0f, -1f)]
    public void Yaw_faces_sin_cos(float yaw, float fx, float fy, float fz)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, Rotations.Euler(0, yaw, 0));
        Assert.Equal(fx, forward.X, 4);
        Assert.Equal(fy, forward.Y, 4);
        Assert.Equal(fz, forward.Z, 4);
    }

    [Fact]
    public void Euler_applies_z_then_x_then_y()
    {
        // z 90 turns +x into +y; x 90 then turns +y into +z; y 90 then turns +z into +x.
        var v = Vector3.Transform(Vector3.UnitX, Rotations.Euler(90, 90, 90));
        Assert.Equal(1f, v.X, 4);
        Assert.Equal(0f, v.Y, 4);
        Assert.Equal(0f, v.Z, 4);
    }
}
