/*
 * Compares the hand-written rotation builders with those of System.Numerics, using the latter as
 * the reference. One table of yaw, pitch and roll values feeds both theories: the first checks the
 * combined quaternion and matrix, the second uses each angle alone for turns about z and in the
 * plane. No host or world is needed, as only pure maths is involved.
 */
using System.Numerics;
using Xunit;

namespace Loom.Tests.Core;

/// <summary>The plain rotations turn as the runtime's own builders do, for small, wide and negative angles alike.</summary>
public sealed class RotationsTests
{
    private const float Tolerance = 1e-5f;

    /// <summary>
    /// Angles are in radians. 7.9 and -40 lie beyond a full turn of about 6.28, so wrap-around is
    /// covered too.
    /// </summary>
    public static TheoryData<float, float, float> Angles() => new()
    {
        { 0f, 0f, 0f },
        { 0f, 0f, 0.3f },
        { 0f, 0f, -2.5f },
        { 0f, 0f, 7.9f },
        { 0.4f, -1.2f, 3.1f },
        { -3.3f, 2.2f, 0f },
        { 12.5f, 0.01f, -40f },
    };

    [Theory]
    [MemberData(nameof(Angles))]
    public void Euler_angles_give_the_runtimes_quaternion_and_matrix(float yaw, float pitch, float roll)
    {
        var q = Rotations.FromYawPitchRoll(yaw, pitch, roll);
        var expected = Quaternion.CreateFromYawPitchRoll(yaw, pitch, roll);
        // A quaternion and its negation describe the same rotation, so either sign is accepted.
        Assert.True(Close(q, expected) || Close(q, Quaternion.Negate(expected)), q + " against " + expected);
        AssertClose(Matrix4x4.CreateFromYawPitchRoll(yaw, pitch, roll), Rotations.MatrixFromYawPitchRoll(yaw, pitch, roll));
    }

    [Theory]
    [MemberData(nameof(Angles))]
    public void Turns_about_z_and_in_the_plane_give_the_runtimes_matrices(float yaw, float pitch, float roll)
    {
        foreach (var radians in new[] { yaw, pitch, roll })
        {
            AssertClose(Matrix4x4.CreateRotationZ(radians), Rotations.AboutZ(radians));
            var plane = Rotations.InPlane(radians);
            var expected = Matrix3x2.CreateRotation(radians);
            // The point lies off both axes with unequal coordinates, so a swapped sine sign or
            // axis would move it to a visibly different place.
            var point = new Vector2(3f, -1.5f);
            var turned = Vector2.Transform(point, plane);
            Assert.True(Vector2.Distance(Vector2.Transform(point, expected), turned) < Tolerance, radians + ": " + turned);
        }
    }

    private static bool Close(Quaternion a, Quaternion b) =>
        MathF.Abs(a.X - b.X) < Tolerance && MathF.Abs(a.Y - b.Y) < Tolerance && MathF.Abs(a.Z - b.Z) < Tolerance && MathF.Abs(a.W - b.W) < Tolerance;

    private static void AssertClose(Matrix4x4 expected, Matrix4x4 actual)
    {
        for (var row = 0; row < 4; row++)
        {
            // The indexer counts from 0 while the matrix fields count from 1, hence the + 1: row
            // 0, column 2 is reported as M13.
            for (var column = 0; column < 4; column++)
                Assert.True(MathF.Abs(expected[row, column] - actual[row, column]) < Tolerance, "M" + (row + 1) + (column + 1) + ": " + actual + " against " + expected);
        }
    }
}
