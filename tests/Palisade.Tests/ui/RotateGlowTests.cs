/*
 * Runs RotateGlowScript for three simulated seconds and checks the angle it reaches and that the z
 * axis has not moved.
 */
using System.Numerics;
using Palisade.Platform;
using Palisade.Tests.Platform;
using Palisade.Ui;

namespace Palisade.Tests.Ui;

public class RotateGlowTests
{
    [Fact]
    public void The_glow_turns_ten_degrees_a_second_the_negative_way_about_its_own_z_axis()
    {
        using var w = new TestWorld();
        var glow = new GameObject("Glow");
        // Starting at 30, three seconds at minus 10 a second end at 0; a turn the other way would
        // end at 60.
        glow.transform.localRotation = Rotations.FromEuler(0f, 0f, 30f);
        glow.AddComponent<RotateGlowScript>();

        w.Host.RunSeconds(3f);

        var expected = Rotations.FromEuler(0f, 0f, 0f);
        // Abs is needed because q and -q are the same rotation, and Clamp keeps a dot product
        // rounded above 1 from giving NaN.
        float degreesOff = 2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(glow.transform.localRotation, expected)), 0f, 1f)) * Rotations.Rad2Deg;
        Assert.True(degreesOff < 0.5f, $"{degreesOff} degrees away from 0 after 3 s");
        Assert.Equal(Vector3.UnitZ, Vector3.Transform(Vector3.UnitZ, glow.transform.localRotation), new ToleranceComparer());
    }

    private sealed class ToleranceComparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;
        public int GetHashCode(Vector3 v) => 0;
    }
}
