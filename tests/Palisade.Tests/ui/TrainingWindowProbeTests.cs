/*
 * Prints the screen position of up to three items of each named kind, with y flipped against a
 * height of 720; it asserts nothing, so it fails only if something throws.
 */
using Palisade.Tests.Village;
namespace Palisade.Tests.Ui;
public class TrainingWindowProbeTests
{
    [Fact]
    public void Probe()
    {
        using var v = new VillageHost();
        foreach (var name in new[]{"Barrack","Oak Tree","Gold Mine","Cannon","ArmyCamp"})
        foreach (var b in v.ItemsNamed(name).Take(3))
        {
            var s = b.GetSize();
            var p = v.Host.WorldToScreen(b.GetPosition() + new System.Numerics.Vector3(s.X/2, 0.5f, s.Z/2));
            Console.WriteLine($"{name} {b.GetPosition()} screen {p.X} {720-p.Y}");
        }
    }
}
